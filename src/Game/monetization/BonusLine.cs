using System.Numerics;
using Engine;

namespace Game;

/// <summary>The HUD line of a running timed bonus: its icon and a fill that shows how much of it has run.</summary>
public sealed class BonusLine : Behaviour
{
    [Serialized] private RectTransform? m_IconTr;
    [Serialized] private Image? m_Icon;
    [Serialized] private Image? m_Fill;

    public RVBonusData? Data { get; private set; }
    public float Fill => m_Fill?.FillAmount ?? 0f;
    public RectTransform? IconTr => m_IconTr;
    public Image? Icon => m_Icon;

    public void Init(RVBonusData _Data)
    {
        Data = _Data;
        if (m_IconTr != null)
        {
            m_IconTr.AnchoredPosition = new Vector2(_Data.m_TimedIconLocalPos.X, _Data.m_TimedIconLocalPos.Y);
            m_IconTr.SizeDelta = _Data.m_TimedIconSize;
        }
        if (m_Icon != null) m_Icon.Sprite = _Data.m_Icon;
    }

    public void SetFill(float _Percent)
    {
        if (m_Fill != null) m_Fill.FillAmount = _Percent;
    }
}
