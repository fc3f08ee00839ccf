/*
 * Drives one pop-up over several pack widgets. The Init methods push pack data and labels into the
 * widgets, DisplayStarterPackPopUp chooses the visible panel and shows the view, and ClosePopUp
 * tells IAPManager before hiding it. Closing starts either from the close button or from ShopPack
 * once a watched video has been handled. A widget left unassigned in the scene is skipped.
 */
using Engine;

namespace Game;

/// <summary>
/// The pack pop-up: presents a pack outside the shop. Only the starter pack is ever displayed here; the no-ads,
/// VIP and hard-currency panels are kept hidden.
/// </summary>
public sealed class IAPPopUpView : View<IAPPopUpView>
{
    [Serialized] private ShopPack_Single? m_NoAdPack;
    [Serialized] private ShopPack_Single? m_StarterPack;
    [Serialized] private ShopPack_Subscription? m_VIPPack;
    [Serialized] private ShopPack_Subscription? m_FreeTrialVIPPack;
    [Serialized] private GameObject? m_HCPopup;
    [Serialized] private List<ShopPack_Single> m_HCPacks = new();
    [Serialized] private Button? m_CloseButton;

    private IAPManager? m_IAPManager;

    public ShopPack_Single? StarterPackWidget => m_StarterPack;
    public bool IsStarterPackShown => m_StarterPack != null && m_StarterPack.GameObject.ActiveSelf;

    public override void Init()
    {
        base.Init();
        m_IAPManager = IAPManager.Instance;
        if (m_CloseButton != null) m_CloseButton.OnClick += ClosePopUp;
    }

    /// <summary>
    /// The panels share one view, so the state of all five is set here; a panel left active in the
    /// scene would otherwise appear beside the starter pack.
    /// </summary>
    public void DisplayStarterPackPopUp()
    {
        m_NoAdPack?.GameObject.SetActive(false);
        m_StarterPack?.GameObject.SetActive(true);
        m_VIPPack?.GameObject.SetActive(false);
        m_FreeTrialVIPPack?.GameObject.SetActive(false);
        m_HCPopup?.SetActive(false);
        Show();
    }

    public void DisplayNoAdsPopUp() { }

    public void DisplayVIPPopUp() { }

    public void DisplayHCPopup() { }

    public void ClosePopUp()
    {
        // The manager cached in Init may be missing or destroyed by now, so it is looked up again
        // before use.
        if (!m_IAPManager.IsAlive()) m_IAPManager = IAPManager.Instance;
        m_IAPManager?.ClosePopUp();
        Hide();
    }

    public void ChangeVIPButtonEnableState(bool _Enabled)
    {
        m_FreeTrialVIPPack?.ChangePriceButtonEnableState(_Enabled);
        m_VIPPack?.ChangePriceButtonEnableState(_Enabled);
    }

    public void InitStarterPack(IAPData_Single _Pack, string _Label, string _Promotion) => m_StarterPack?.Init(_Pack, _Label, _Promotion);

    public void InitNoAdPack(IAPData_Single _Pack, string _Label, string _Promotion) => m_NoAdPack?.Init(_Pack, _Label, _Promotion);

    /// <summary>
    /// Both VIP widgets receive the same pack and the same labels, which SetSubscriptionPrice
    /// matches to buttons by position.
    /// </summary>
    public void InitVIPPack(IAPData_Subscription _Pack, List<string> _Labels)
    {
        foreach (var widget in new[] { m_VIPPack, m_FreeTrialVIPPack })
        {
            if (widget == null) continue;
            widget.Init(_Pack, "", "");
            widget.SetSubscriptionPrice(_Labels);
        }
        ChangeVIPButtonEnableState(true);
    }

    /// <summary>
    /// An index without a widget is ignored: with three widgets, index 3 changes nothing.
    /// </summary>
    public void InitHCPack(int _Index, IAPData_Single _Pack, string _Label)
    {
        if (_Index < 0 || _Index >= m_HCPacks.Count) return;
        m_HCPacks[_Index].Init(_Pack, _Label, "");
    }

    public void RefreshRewards()
    {
        m_StarterPack?.RefreshRewards();
        m_NoAdPack?.RefreshRewards();
        foreach (var pack in m_HCPacks) pack.RefreshRewards();
    }
}
