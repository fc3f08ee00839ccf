/*
 * Connects the HUD's purchase buttons to IAPManager and lets callers switch their visibility,
 * sprites and free-item badge. BindShopButtons attaches the handlers, and the handlers then look
 * up IAPManager.Instance at each tap, so no reference to it is held here. Widget references are
 * optional: a setter skips an unset one, and a query reports it as not shown.
 */
using Engine;

namespace Game;

// The HUD's shop and pack buttons: the shop manager pushes their states, their taps go to the shop manager.
public sealed partial class ProgressionView
{
    [Serialized] private GameObject? m_FreeItemAvailable;
    [Serialized] private Button? m_ShopButton;
    [Serialized] private Button? m_RVTicketShopButton;
    [Serialized] private Image? m_NoAdsPackImg;
    [Serialized] private Button? m_NoAdsButton;
    [Serialized] private GameObject? m_StarterPackContainer;
    [Serialized] private Button? m_StarterPackButton;
    [Serialized] private Image? m_StarterPackImg;
    [Serialized] private GameObject? m_VIPPackContainer;
    [Serialized] private Button? m_VIPPackButton;

    /// <summary>
    /// Key of the stored flag that hides the starter pack. The spelling is part of the saved data:
    /// changing it would make devices that hold the flag read 0 and show the button again.
    /// </summary>
    public const string startpacketGetedStr = "startpacketGeted";
    private const string c_InGameButtonTrigger = "InGameButton";

    public bool IsShopButtonShown => m_ShopButton != null && m_ShopButton.GameObject.ActiveSelf;
    public bool IsStarterPackButtonShown => m_StarterPackContainer != null && m_StarterPackContainer.ActiveSelf;
    public bool IsFreeItemBadgeShown => m_FreeItemAvailable != null && m_FreeItemAvailable.ActiveSelf;

    /// <summary>
    /// Handlers are added, not replaced, so a second call would make one tap open its popup twice.
    /// Both shop buttons share OnShopButton and lead to the same shop.
    /// </summary>
    private void BindShopButtons()
    {
        if (m_ShopButton != null) m_ShopButton.OnClick += OnShopButton;
        if (m_RVTicketShopButton != null) m_RVTicketShopButton.OnClick += OnShopButton;
        if (m_StarterPackButton != null) m_StarterPackButton.OnClick += OnStarterPackButton;
        if (m_VIPPackButton != null) m_VIPPackButton.OnClick += OnVIPPackButton;
        if (m_NoAdsButton != null) m_NoAdsButton.OnClick += OnNoAdButton;
    }

    public void SetNoAdsPopUpUI(Sprite? _Sprite)
    {
        if (m_NoAdsPackImg != null) m_NoAdsPackImg.Sprite = _Sprite;
    }

    public void SetStarterPackPopUpUI(Sprite? _Sprite)
    {
        if (m_StarterPackImg != null) m_StarterPackImg.Sprite = _Sprite;
    }

    /// <summary>The argument is not used: the button shows exactly while no starter pack was granted.</summary>
    public void ChangeStarterPackButtonVisibleState(bool _Visible) =>
        m_StarterPackContainer?.SetActive(World.Preferences.GetInt(startpacketGetedStr, 0) == 0);

    /// <summary>The VIP pack is never offered from the HUD.</summary>
    public void ChangeVIPPackButtonVisibleState(bool _Visible) => m_VIPPackContainer?.SetActive(false);

    public void ChangeNoAdsButtonVisibleState(bool _Visible) { }

    /// <summary>
    /// Hides or shows both shop buttons as objects instead of greying them out, so
    /// IsShopButtonShown follows this call.
    /// </summary>
    public void ChangeShopButtonEnabledState(bool _Enabled)
    {
        m_ShopButton?.GameObject.SetActive(_Enabled);
        m_RVTicketShopButton?.GameObject.SetActive(_Enabled);
    }

    public void ChangeFreeItemAvailable(bool _Available) => m_FreeItemAvailable?.SetActive(_Available);

    public bool IsNoAdButtonActivated() => m_NoAdsButton != null && m_NoAdsButton.GameObject.ActiveSelf;

    public void OnShopButton() => IAPManager.Instance?.OpenShop();

    public void OnStarterPackButton() => IAPManager.Instance?.PromptStarterPackPopup(c_InGameButtonTrigger);

    public void OnVIPPackButton() => IAPManager.Instance?.PromptVIPPopup(c_InGameButtonTrigger);

    public void OnNoAdButton() { }
}
