using System.Globalization;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>One sell line of the desk: a bag currency, its amount to sell, the money it brings, a slider and a button.</summary>
public sealed class ShopLine : Behaviour
{
    [Serialized] private Image? m_FromCurrencyIcon;
    [Serialized] private Text? m_FromCurrencyAmount;
    [Serialized] private Image? m_ToCurrencyIcon;
    [Serialized] private Text? m_ToCurrencyAmount;
    [Serialized] private Transform? m_SellButtonTr;
    [Serialized] private Button? m_SellButton;
    [Serialized] private DeskSlider? m_Slider;
    /// <summary>What the two amounts mean: the count carried, the price of one unit and the total of the sale.</summary>
    [Serialized] private Text? m_DetailText;

    private int m_Index;
    private DeskView? m_DeskView;
    private bool m_IsBound;
    // Kept here as well, so a line without its widgets still tells what it shows.
    private Sprite? m_FromIcon;
    private Sprite? m_ToIcon;
    private int m_FromAmount;
    private int m_ToAmount;
    private float m_SliderValue;
    private int m_Carried;
    private int m_UnitPrice;

    public int Index => m_Index;
    public Sprite? CurrencyIcon => m_FromIcon;
    public Sprite? MoneyIcon => m_ToIcon;
    public int Amount => m_FromAmount;
    public int MoneyAmount => m_ToAmount;
    public bool Shown => GameObject.ActiveSelf;
    public float SliderValue => m_SliderValue;
    public int Carried => m_Carried;
    public int UnitPrice => m_UnitPrice;
    public string Details => m_DetailText?.Value ?? DetailsOf(m_Carried, m_UnitPrice, m_ToAmount);
    public Button? SellButton => m_SellButton;
    public DeskSlider? Slider => m_Slider;

    internal void Bind(DeskView _DeskView) => m_DeskView = _DeskView;

    public void Init(int _Index, Sprite? _FromIcon, Sprite? _ToIcon)
    {
        m_Index = _Index;
        m_FromIcon = _FromIcon;
        m_ToIcon = _ToIcon;
        if (m_FromCurrencyIcon != null) m_FromCurrencyIcon.Sprite = _FromIcon;
        if (m_ToCurrencyIcon != null) m_ToCurrencyIcon.Sprite = _ToIcon;
        if (m_IsBound) return;
        m_IsBound = true;
        if (m_SellButton != null) m_SellButton.OnClick += OnSellButtonClicked;
        if (m_Slider != null) m_Slider.OnValueChanged += OnSliderValueChanged;
    }

    /// <summary>Plain integers, no thousands suffix.</summary>
    public void Refresh(int _FromAmount, int _ToAmount)
    {
        m_FromAmount = _FromAmount;
        m_ToAmount = _ToAmount;
        if (m_FromCurrencyAmount != null) m_FromCurrencyAmount.Value = _FromAmount.ToString(CultureInfo.InvariantCulture);
        if (m_ToCurrencyAmount != null) m_ToCurrencyAmount.Value = _ToAmount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The carried count and the unit price, with the total of the amount about to be sold.</summary>
    public void SetDetails(int _Carried, int _UnitPrice)
    {
        m_Carried = _Carried;
        m_UnitPrice = _UnitPrice;
        if (m_DetailText != null) m_DetailText.Value = DetailsOf(_Carried, _UnitPrice, m_ToAmount);
    }

    public static string DetailsOf(int _Carried, int _UnitPrice, int _Total) => string.Create(CultureInfo.InvariantCulture,
        $"携带 {_Carried}  单价 {_UnitPrice}  合计 {_Total}");

    /// <summary>Where the sold currency flies from: the centre of the sell button on the screen.</summary>
    public Vector3 GetSellButtonPos()
    {
        var tr = m_SellButtonTr ?? Transform;
        var rt = tr.GameObject.GetComponent<RectTransform>();
        if (rt == null) return tr.Position;
        var c = rt.WorldRect.Center;
        return new Vector3(c.X, c.Y, 0f);
    }

    /// <summary>Moves the slider without telling the selling: it is the selling that asks.</summary>
    public void SetSliderValue(float _Value)
    {
        m_SliderValue = MathX.Clamp01(_Value);
        m_Slider?.SetValueWithoutNotify(m_SliderValue);
    }

    public void OnSellButtonClicked() => m_DeskView?.OnSellButtonClicked(m_Index);

    public void OnSliderValueChanged(float _Value)
    {
        m_SliderValue = MathX.Clamp01(_Value);
        m_DeskView?.OnShopSliderChanged(m_Index, m_SliderValue);
    }
}
