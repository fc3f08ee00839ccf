/*
 * Presents the sell tab and the upgrade tab and passes the player's actions on; amounts, prices
 * and levels are worked out elsewhere. RegisterShopLine and RegisterUpgrade fill the two lists,
 * and the refresh methods update them later. A sell line is known by its index in the list, which
 * travels with each slider move or click to BagManager. Init has to come before the lines are
 * registered, because it replaces their list and connects the buttons. Show then picks the tab by
 * how the desk was opened.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The desk screen: a sell panel (one <see cref="ShopLine"/> per bag currency, sell-everything buttons), filled by the
/// bag selling, and an upgrade panel (one <see cref="UpgradeButton"/> per stat upgrade), filled by the desk manager.
/// From the HUD it opens as a sell screen without tabs; walking into the desk opens it on the upgrade tab.
/// </summary>
public sealed class DeskView : View<DeskView>
{
    public const string c_RVSellPlacement = "shop_mfzs";

    [Serialized] private GameObject? m_AstronautIcon;
    [Serialized] private GameObject? m_AstronautArmIcon;
    [Serialized] private Color m_SelectedPanelColor = Color.White;
    [Serialized] private Color m_UnselectedPanelColor = new(0.6f, 0.6f, 0.6f, 1f);

    [Serialized] private GameObject? m_ShopPanel;
    [Serialized] private Button? m_ShopButton;
    [Serialized] private Image? m_ShopButtonImage;
    [Serialized] private Transform? m_ShopContainerTr;
    [Serialized] private Template? m_ShopLinePrefab;
    [Serialized] private Button? m_ShopCloseButton;

    [Serialized] private Button? m_ShopSellEverythingButton;
    [Serialized] private Button? m_ShopSellEverythingRVButton;
    [Serialized] private Image? m_ShopSellEverythingRVButtonImage;
    [Serialized] private Sprite? m_ShopSellEverythingRVSprite;
    [Serialized] private Sprite? m_ShopSellEverythingRVTicketSprite;
    [Serialized] private GameObject? m_ShopSellEverythingRVText;
    [Serialized] private GameObject? m_ShopSellEverythingRVLoading;
    [Serialized] private GameObject? m_ShopSellEverythingRVIcon;
    [Serialized] private GameObject? m_ShopSellEverythingRVTicketIcon;
    [Serialized] private Transform? m_ShopSellEverythingButtonTr;
    [Serialized] private Transform? m_ShopSellEverythingRVButtonTr;

    [Serialized] private Pulse? m_SellArrow;
    [Serialized] private GameObject? m_NoResourceGo;

    [Serialized] private GameObject? m_UpgradePanel;
    [Serialized] private Button? m_UpgradeButton;
    [Serialized] private Image? m_UpgradeButtonImage;
    [Serialized] private Transform? m_UpgradeContainerTr;
    [Serialized] private Template? m_UpgradeButtonPrefab;
    [Serialized] private Button? m_UpgradeCloseButton;
    /// <summary>Gap between two stacked sell lines or upgrade buttons.</summary>
    [Serialized] private float m_ItemSpacing = 16f;

    /// <summary>
    /// Null until the first upgrade is registered; the public list reads as empty until then.
    /// </summary>
    private List<UpgradeButton>? m_UpgradeButtons;
    /// <summary>
    /// A line's position here equals its own Index, so removing or reordering lines would send
    /// clicks to the wrong currency.
    /// </summary>
    private List<ShopLine> m_ShopLines = new();
    /// <summary>
    /// Kept from Show until closing, when the player is told which way the desk had been opened.
    /// </summary>
    private bool m_OpenedFromUI;
    private bool m_UpgradeArrowEnabled;
    /// <summary>
    /// Matched by reference against each button's data to find the one that gets the arrow.
    /// </summary>
    private UpgradeData? m_CurrentUpgradeData;
    private Player? m_Player;
    private BagManager? m_BagManager;

    public IReadOnlyList<ShopLine> ShopLines => m_ShopLines;
    public IReadOnlyList<UpgradeButton> UpgradeButtons => (IReadOnlyList<UpgradeButton>?)m_UpgradeButtons ?? Array.Empty<UpgradeButton>();
    public bool OpenedFromUI => m_OpenedFromUI;
    /// <summary>
    /// These properties repeat the state given to the widgets, so it can be read even where a
    /// widget is not assigned.
    /// </summary>
    public bool IsSellPanelOpen { get; private set; }
    public bool IsEmptyNoticeShown { get; private set; }
    public bool IsSellEverythingInteractable { get; private set; } = true;
    public bool IsRVSellShown { get; private set; }
    public bool IsRVSellInteractable { get; private set; }

    /// <summary>
    /// Must run once per screen: each run adds the click handlers again, so after a second run one
    /// click would act twice.
    /// </summary>
    public override void Init()
    {
        base.Init();
        m_Player = Player.Instance;
        m_BagManager = BagManager.Instance;
        m_ShopLines = new List<ShopLine>();
        EnableSellArrow(false);
        Bind(m_ShopButton, OnShopButton);
        Bind(m_UpgradeButton, OnUpgradeButton);
        Bind(m_ShopCloseButton, OnCloseButton);
        Bind(m_UpgradeCloseButton, OnCloseButton);
        Bind(m_ShopSellEverythingButton, OnSellEverythingButtonClicked);
        Bind(m_ShopSellEverythingRVButton, OnSellEverythingRVButtonClicked);
    }

    private static void Bind(Button? _Button, Action _Handler)
    {
        if (_Button != null) _Button.OnClick += _Handler;
    }

    // The screen is made before the player and its bag: look them up again when missing.
    private Player? PlayerRef
    {
        get
        {
            if (!m_Player.IsAlive()) m_Player = Player.Instance;
            return m_Player;
        }
    }

    private BagManager? Bag
    {
        get
        {
            if (!m_BagManager.IsAlive()) m_BagManager = BagManager.Instance;
            return m_BagManager;
        }
    }

    public void Show(bool _OpenedFromUI)
    {
        base.Show();
        m_OpenedFromUI = _OpenedFromUI;
        // Opened from the HUD there is only the sell tab, so the buttons that switch tabs are
        // hidden.
        EnablePanelButtons(!_OpenedFromUI);
        if (_OpenedFromUI)
        {
            m_AstronautIcon?.SetActive(false);
            m_AstronautArmIcon?.SetActive(false);
            bool ready = Jx.AD.IsVideoReady(c_RVSellPlacement, null, true);
            if (ready) SendVideoShown(c_RVSellPlacement);
            // Needs both a ready video and the bag's consent; a missing bag counts as a refusal.
            bool shown = ready && (Bag?.CanUseRvSell() ?? false);
            m_ShopSellEverythingRVButton?.GameObject.SetActive(shown);
            IsRVSellShown = shown;
            OnShopButton();
        }
        else
        {
            m_AstronautIcon?.SetActive(true);
            m_AstronautArmIcon?.SetActive(true);
            OnUpgradeButton();
        }
    }

    public void EnablePanelButtons(bool _Enable)
    {
        m_ShopButton?.GameObject.SetActive(_Enable);
        m_UpgradeButton?.GameObject.SetActive(_Enable);
    }

    /// <summary>
    /// Blocks the tab buttons while leaving them visible, unlike EnablePanelButtons, which hides
    /// them.
    /// </summary>
    public void SetPanelButtonsInteractable(bool _Interactable)
    {
        if (m_ShopButton != null) m_ShopButton.Interactable = _Interactable;
        if (m_UpgradeButton != null) m_UpgradeButton.Interactable = _Interactable;
    }

    public void OnShopButton()
    {
        SelectTab(true);
    }

    public void OnUpgradeButton()
    {
        SelectTab(false);
        // SelectTab only switches colours and panels, so the buttons are brought up to date here.
        RefreshUpgrades();
    }

    private void SelectTab(bool _Shop)
    {
        IsSellPanelOpen = _Shop;
        if (m_ShopButtonImage != null) m_ShopButtonImage.Color = _Shop ? m_SelectedPanelColor : m_UnselectedPanelColor;
        if (m_UpgradeButtonImage != null) m_UpgradeButtonImage.Color = _Shop ? m_UnselectedPanelColor : m_SelectedPanelColor;
        m_ShopPanel?.SetActive(_Shop);
        m_UpgradePanel?.SetActive(!_Shop);
    }

    /// <summary>
    /// Closing is left to the player, which gets false and the way the desk was opened; without a
    /// player nothing happens.
    /// </summary>
    public void OnCloseButton() => PlayerRef?.EnableDesk(false, m_OpenedFromUI);

    // ---------- sell panel ----------

    /// <summary>Appends a sell line; its index is the number of lines before it.</summary>
    public int RegisterShopLine(Sprite? _FromIcon, int _Amount, Sprite? _ToIcon, int _MoneyAmount)
    {
        var parent = m_ShopContainerTr ?? Transform;
        // Without a template a bare object gets the ShopLine component below. Such a line has no
        // widgets but still keeps its amounts, since ShopLine checks each widget before using it.
        var go = m_ShopLinePrefab != null ? World.Instantiate(m_ShopLinePrefab, parent) : new GameObject("ShopLine");
        if (m_ShopLinePrefab == null) go.Transform.SetParent(parent, false);
        var line = go.GetComponent<ShopLine>() ?? go.AddComponent<ShopLine>();
        // Taken before the line is added: with two lines present the new one gets index 2 and lies
        // below them.
        int index = m_ShopLines.Count;
        StackInContainer(go, index);
        line.Bind(this);
        line.Init(index, _FromIcon, _ToIcon);
        line.Refresh(_Amount, _MoneyAmount);
        m_ShopLines.Add(line);
        return index;
    }

    // Lines and buttons hang from the top of their container, one under the other.
    private void StackInContainer(GameObject _Go, int _Index)
    {
        var rt = _Go.GetComponent<RectTransform>();
        if (rt == null) return;
        // Anchors and pivot share the top centre, so SizeDelta is the item's full size and the
        // offset below is measured from the container's top edge.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 1f);
        // With a height of 100 and a spacing of 16, items 0, 1 and 2 lie at 0, -116 and -232. The
        // step uses the item's own height, so the items of one container should be equally tall.
        rt.AnchoredPosition = new Vector2(0f, -_Index * (rt.SizeDelta.Y + m_ItemSpacing));
    }

    public void RefreshShopState(bool _IsEmpty, bool _HasRVTicket, bool _IsRVAvailable)
    {
        IsEmptyNoticeShown = _IsEmpty;
        m_NoResourceGo?.SetActive(_IsEmpty);
        // With nothing to sell, the notice appears and both sell-everything buttons stop reacting.
        IsSellEverythingInteractable = !_IsEmpty;
        if (m_ShopSellEverythingButton != null) m_ShopSellEverythingButton.Interactable = !_IsEmpty;

        m_ShopSellEverythingRVTicketIcon?.SetActive(_HasRVTicket);
        m_ShopSellEverythingRVIcon?.SetActive(!_HasRVTicket && Jx.GameTest.IsVideoIconShow());
        if (m_ShopSellEverythingRVButtonImage != null)
            m_ShopSellEverythingRVButtonImage.Sprite = _HasRVTicket ? m_ShopSellEverythingRVTicketSprite : m_ShopSellEverythingRVSprite;

        IsRVSellShown = Jx.AD.IsVideoReady(c_RVSellPlacement, null, true);
        m_ShopSellEverythingRVButton?.GameObject.SetActive(IsRVSellShown);
        // Being shown and being clickable are separate: with an empty bag and a ready video the
        // button is visible but does not react.
        IsRVSellInteractable = !_IsEmpty && _IsRVAvailable;
        if (m_ShopSellEverythingRVButton != null) m_ShopSellEverythingRVButton.Interactable = IsRVSellInteractable;

        // The label and the loading mark share the button, and exactly one of them is switched on.
        m_ShopSellEverythingRVText?.SetActive(_IsRVAvailable);
        m_ShopSellEverythingRVLoading?.SetActive(!_IsRVAvailable);
    }

    public void RefreshShopLine(int _Index, bool _Enabled, int _Amount, int _MoneyAmount)
    {
        // The cast to uint checks both ends at once: -1 becomes 4294967295, which is not below the
        // count. An unknown index is ignored.
        if ((uint)_Index >= (uint)m_ShopLines.Count) return;
        var line = m_ShopLines[_Index];
        line.GameObject.SetActive(_Enabled);
        // A hidden line keeps its last amounts, so it has to be refreshed with new ones when it is
        // shown again.
        if (_Enabled) line.Refresh(_Amount, _MoneyAmount);
    }

    /// <summary>Tells a shown line how much of its currency is carried and what one unit sells for.</summary>
    public void RefreshShopLineDetails(int _Index, int _Carried, int _UnitPrice)
    {
        // The total in the text is the money amount from the line's last refresh, so call
        // RefreshShopLine first or the text shows the previous total.
        if ((uint)_Index < (uint)m_ShopLines.Count) m_ShopLines[_Index].SetDetails(_Carried, _UnitPrice);
    }

    public void SetSliderValue(int _Index, float _Value)
    {
        // The line moves its slider without raising the change event, so a value set by the
        // selling does not come back through OnShopSliderChanged.
        if ((uint)_Index < (uint)m_ShopLines.Count) m_ShopLines[_Index].SetSliderValue(_Value);
    }

    /// <summary>
    /// Called by the line when the player drags its slider; the bag answers through the refresh
    /// methods above.
    /// </summary>
    public void OnShopSliderChanged(int _Index, float _Value) => Bag?.OnSliderChanged(_Index, _Value);

    public void OnSellButtonClicked(int _Index)
    {
        if ((uint)_Index >= (uint)m_ShopLines.Count) return;
        // The position goes along because the sold currency flies from the button that was
        // clicked.
        Bag?.OnSellButton(_Index, m_ShopLines[_Index].GetSellButtonPos());
    }

    public void OnSellEverythingButtonClicked() => Bag?.OnSellEverythingButton(ScreenPos(m_ShopSellEverythingButtonTr));

    public void OnSellEverythingRVButtonClicked() => Bag?.OnRVSellEverythingButton(ScreenPos(m_ShopSellEverythingRVButtonTr));

    private Vector3 ScreenPos(Transform? _Tr)
    {
        // Falls back to the screen's own transform when no button transform is assigned, and to
        // the plain position when there is no rectangle to take the centre of.
        var tr = _Tr ?? Transform;
        var rt = tr.GameObject.GetComponent<RectTransform>();
        if (rt == null) return tr.Position;
        var c = rt.WorldRect.Center;
        return new Vector3(c.X, c.Y, 0f);
    }

    public void EnableSellArrow(bool _Enable) => m_SellArrow?.GameObject.SetActive(_Enable);

    public bool IsSellArrowShown => m_SellArrow != null && m_SellArrow.GameObject.ActiveSelf;

    // ---------- upgrade panel ----------

    public void EnableUpgradeArrow(bool _Enable, UpgradeData? _Upgrade)
    {
        // Both values are stored, so the arrow survives later refreshes and also appears on a
        // button registered afterwards for the same upgrade.
        m_UpgradeArrowEnabled = _Enable;
        m_CurrentUpgradeData = _Upgrade;
        RefreshUpgrades();
    }

    public void RegisterUpgrade(UpgradeData _UpgradeData)
    {
        m_UpgradeButtons ??= new List<UpgradeButton>();
        var parent = m_UpgradeContainerTr ?? Transform;
        var go = m_UpgradeButtonPrefab != null ? World.Instantiate(m_UpgradeButtonPrefab, parent) : new GameObject("UpgradeButton");
        if (m_UpgradeButtonPrefab == null) go.Transform.SetParent(parent, false);
        var button = go.GetComponent<UpgradeButton>() ?? go.AddComponent<UpgradeButton>();
        StackInContainer(go, m_UpgradeButtons.Count);
        // Init sets the icon, label and price only; the values and the button's look wait for the
        // next RefreshUpgrades, so the caller must see that one follows.
        button.Init(_UpgradeData);
        m_UpgradeButtons.Add(button);
    }

    public void ClearUpgrades()
    {
        if (m_UpgradeButtons == null) return;
        // A button may already have been destroyed along with its parent, so only living ones are
        // destroyed here.
        foreach (var button in m_UpgradeButtons)
            if (button.IsAlive()) World.DestroyNow(button.GameObject);
        // Emptied so that the next registered button starts again at the top of the container.
        m_UpgradeButtons.Clear();
    }

    public void RefreshUpgrades()
    {
        if (m_UpgradeButtons == null) return;
        foreach (var button in m_UpgradeButtons)
        {
            bool ready = Jx.AD.IsVideoReady(UpgradeButton.c_RVPlacement, null, true);
            // The desk is also refreshed while closed, for instance when the carried currency
            // changes; a video offer counts as shown only while the screen is active.
            if (ready && GameObject.ActiveInHierarchy) SendVideoShown(UpgradeButton.c_RVPlacement);
            // Only the button holding the chosen upgrade gets the arrow; the others have theirs
            // switched off by the same call.
            bool arrow = m_UpgradeArrowEnabled && m_CurrentUpgradeData != null && button.GetUpgradeData() == m_CurrentUpgradeData;
            button.Refresh(arrow, ready);
        }
    }

    /// <summary>
    /// Needs at least one registered upgrade: it throws before the first registration and after
    /// ClearUpgrades.
    /// </summary>
    public UpgradeButton GetFirstUpgradeButton() => m_UpgradeButtons![0];

    private static void SendVideoShown(string _Placement) => Jx.MyGameTj.VideoShow(_Placement);
}
