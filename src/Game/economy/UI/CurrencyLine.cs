using Engine;

namespace Game;

/// <summary>One row of an icon and a count. The count goes into whichever of the two texts is present.</summary>
public sealed class CurrencyLine : Behaviour
{
    [Serialized] private Image? m_Icon;
    [Serialized] private Text? m_CountText;
    [Serialized] private Text? m_CountTmp;

    public void SetIcon(Sprite? _Sprite)
    {
        if (m_Icon != null)
            m_Icon.Sprite = _Sprite;
    }

    public void SetCount(int _Count) => SetCount(CurrencyStr.Format(_Count));

    public void SetCount(string _Count)
    {
        if (m_CountText != null) m_CountText.Value = _Count;
        if (m_CountTmp != null) m_CountTmp.Value = _Count;
    }

    public void SetColor(Color _Color)
    {
        if (m_CountText != null) m_CountText.Color = _Color;
        if (m_CountTmp != null) m_CountTmp.Color = _Color;
    }

    /// <summary>The count as shown (the plain text first).</summary>
    public string GetCountText() => m_CountText?.Value ?? m_CountTmp?.Value ?? "";

    public Sprite? GetIcon() => m_Icon?.Sprite;
}
