/*
 * Links the VIP button to the shop screen: a click goes to ShopView, which passes it to the
 * manager, while the screen sets this entry's enabled state.
 */
using Engine;

namespace Game;

/// <summary>The shop's VIP entry: a button that asks the shop manager for the VIP prompt.</summary>
public sealed class Shop_Subscription : Behaviour
{
    [Serialized] private GameObject? m_Loading;
    [Serialized] private Button? m_VIPPackButton;
    [Serialized] private GameObject? m_TrialContainer;

    private ShopView? m_ShopView;

    public bool IsButtonInteractable => m_VIPPackButton != null && m_VIPPackButton.Interactable;

    protected override void OnCreate()
    {
        m_ShopView = ShopView.Instance;
        if (m_VIPPackButton != null) m_VIPPackButton.OnClick += OnClick;
    }

    public void ChangeShopPackUIEnableState(bool _Enabled)
    {
        if (m_VIPPackButton != null) m_VIPPackButton.Interactable = _Enabled;
        // The trial part needs both an enabled entry and the remote switch; the loading object is
        // the exact opposite of _Enabled.
        m_TrialContainer?.SetActive(_Enabled && DVR.ENABLE_FREE_TRIAL_SUBSCRIPTION);
        m_Loading?.SetActive(!_Enabled);
    }

    public void OnClick()
    {
        // The view cached at creation may be missing or destroyed by now, so it is looked up again
        // before use.
        if (!m_ShopView.IsAlive()) m_ShopView = ShopView.Instance;
        m_ShopView?.OnVIPPackClick();
    }
}
