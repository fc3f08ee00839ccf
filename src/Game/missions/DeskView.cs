using Engine;

namespace Game;

/// <summary>The desk screen: the sell panel (one line per bag currency) and the upgrade panel.</summary>
public sealed class DeskView : View<DeskView>
{
    /// <summary>One sell line as the screen shows it.</summary>
    public sealed class ShopLine
    {
        public Sprite? CurrencyIcon;
        public Sprite? MoneyIcon;
        public int Amount;
        public int MoneyAmount;
        public bool Shown = true;
        public float SliderValue;
    }

    public const string c_RVSellPlacement = "shop_mfzs";

    [Serialized] private GameObject? m_SellPanel;
    [Serialized] private GameObject? m_UpgradePanel;
    [Serialized] private GameObject? m_EmptyNotice;
    [Serialized] private Button? m_SellEverythingButton;
    [Serialized] private Button? m_RVSellEverythingButton;

    private readonly List<ShopLine> m_ShopLines = new();

    public IReadOnlyList<ShopLine> ShopLines => m_ShopLines;
    public bool IsSellPanelOpen { get; private set; }
    public bool IsEmptyNoticeShown { get; private set; }
    public bool IsSellEverythingInteractable { get; private set; } = true;
    public bool IsRVSellShown { get; private set; }
    public bool IsRVSellInteractable { get; private set; }

    public void Show(bool _OpenedFromUI)
    {
        IsSellPanelOpen = _OpenedFromUI;
        m_SellPanel?.SetActive(_OpenedFromUI);
        m_UpgradePanel?.SetActive(!_OpenedFromUI);
        base.Show();
    }

    /// <summary>Appends a sell line; its index is the number of lines before it.</summary>
    public int RegisterShopLine(Sprite? _CurrencyIcon, int _Amount, Sprite? _MoneyIcon, int _MoneyAmount)
    {
        m_ShopLines.Add(new ShopLine { CurrencyIcon = _CurrencyIcon, Amount = _Amount, MoneyIcon = _MoneyIcon, MoneyAmount = _MoneyAmount });
        return m_ShopLines.Count - 1;
    }

    public void RefreshShopLine(int _Index, bool _Enabled, int _Amount, int _MoneyAmount)
    {
        if ((uint)_Index >= (uint)m_ShopLines.Count) return;
        var line = m_ShopLines[_Index];
        line.Shown = _Enabled;
        if (!_Enabled) return;
        line.Amount = _Amount;
        line.MoneyAmount = _MoneyAmount;
    }

    public void RefreshShopState(bool _IsEmpty, bool _HasRVTicket, bool _IsRVAvailable)
    {
        IsEmptyNoticeShown = _IsEmpty;
        m_EmptyNotice?.SetActive(_IsEmpty);
        IsSellEverythingInteractable = !_IsEmpty;
        if (m_SellEverythingButton != null) m_SellEverythingButton.Interactable = !_IsEmpty;
        IsRVSellShown = Jx.AD.IsVideoReady(c_RVSellPlacement, GameObject, false);
        m_RVSellEverythingButton?.GameObject.SetActive(IsRVSellShown);
        IsRVSellInteractable = !_IsEmpty && _IsRVAvailable;
        if (m_RVSellEverythingButton != null) m_RVSellEverythingButton.Interactable = IsRVSellInteractable;
    }

    public void SetSliderValue(int _Index, float _Value)
    {
        if ((uint)_Index < (uint)m_ShopLines.Count) m_ShopLines[_Index].SliderValue = _Value;
    }
}
