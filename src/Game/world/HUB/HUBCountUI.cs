using System.Globalization;
using Engine;

namespace Game;

/// <summary>The HUB's total counter: plain integers, so the player reads the exact room left.</summary>
public sealed class HUBCountUI : Behaviour
{
    [Serialized] private Text? m_Count;
    [Serialized] private Image? m_Background;

    public string CountText => m_Count?.Value ?? "";
    public Sprite? BackgroundSprite => m_Background?.Sprite;

    public void SetCount(int _Count, int _Max)
    {
        if (m_Count != null)
            m_Count.Value = _Count.ToString(CultureInfo.InvariantCulture) + "/" + _Max.ToString(CultureInfo.InvariantCulture);
    }

    public void SetBackGroundSprite(Sprite? _Sprite)
    {
        if (m_Background != null) m_Background.Sprite = _Sprite;
    }
}
