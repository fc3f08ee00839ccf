/*
 * Displays what GenerateCurrency pushes into it and tracks no production itself. At creation the
 * machine sets the icon and a 0/0 count, then hides the widget until generating starts. After that
 * the gauge is pushed while the store has room, and its colour when the full or bonus state
 * changes.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The counter above an extractor: icon, count/capacity and a gauge of the running period.</summary>
public sealed class GenerateCurrencyUI : FollowCamera, IGenerateCurrencyUI
{
    [Serialized] private GameObject? m_Container;
    [Serialized] private Image? m_CurrencyIcon;
    [Serialized] private Text? m_CurrencyAmount;
    [Serialized] private Image? m_FillImage;
    [Serialized] private Color m_FillNormalColor = Color.White;
    [Serialized] private Color m_FillGoldenColor = Color.White;
    [Serialized] private Color m_FillFullColor = Color.White;

    public string AmountText => m_CurrencyAmount?.Value ?? "";
    public float FillAmount => m_FillImage?.FillAmount ?? 0f;
    public Color FillColor => m_FillImage?.Color ?? Color.White;
    public bool IsShown => m_Container.IsAlive() && m_Container!.ActiveSelf;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_BaseScale = Transform.LocalScale;
    }

    protected override void OnCameraZoomFactorChanged(float _ZoomFactor)
    {
        Refresh();
        // Scaling from the size stored at creation keeps zoom factors from compounding: 2 followed
        // by 0.5 gives half the base size, not the base size again.
        Transform.LocalScale = m_BaseScale * _ZoomFactor;
    }

    public void InitCurrency(CurrencyData? _CurrencyData)
    {
        if (m_CurrencyIcon != null) m_CurrencyIcon.Sprite = _CurrencyData?.m_Icon;
    }

    public void SetCurrency(int _Count, int _MaxCapacity)
    {
        if (m_CurrencyAmount != null)
            m_CurrencyAmount.Value = _Count.ToString(CultureInfo.InvariantCulture) + "/" + _MaxCapacity.ToString(CultureInfo.InvariantCulture);
    }

    public void SetEnabled(bool _Enable) => m_Container?.SetActive(_Enable);

    public void SetFillAmount(float _Fill)
    {
        // Written as given; Produce clamps the period's progress to 0..1 beforehand.
        if (m_FillImage != null) m_FillImage.FillAmount = _Fill;
    }

    public void RefreshFillColor(bool _IsFull, bool _IsGolden)
    {
        // Full is tested first, so a full store keeps its colour even during a speed bonus.
        if (m_FillImage != null) m_FillImage.Color = _IsFull ? m_FillFullColor : _IsGolden ? m_FillGoldenColor : m_FillNormalColor;
    }
}
