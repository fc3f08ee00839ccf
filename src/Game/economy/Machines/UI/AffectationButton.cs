/*
 * Reports a press to its chooser by passing its own index, and leaves it to the chooser to re-mark
 * all the buttons through SetSelected. No selected flag is kept: the sprite on the background is
 * the state.
 */
using Engine;

namespace Game;

/// <summary>One currency of the chooser: its icon, and a background that marks the chosen one.</summary>
public sealed class AffectationButton : Behaviour
{
    [Serialized] internal Image? m_Icon;
    [Serialized] private Image? m_Background;
    [Serialized] private Sprite? m_UnselectedBgSprite;
    [Serialized] private Sprite? m_SelectedBgSprite;
    [Serialized] internal int m_Index;
    [Serialized] internal AffectationUI? m_AffectationUI;

    private Button? m_Button;

    public int Index => m_Index;
    public Sprite? Icon => m_Icon?.Sprite;
    /// <summary>
    /// Compares by reference, so it is false while the background or the selected sprite is
    /// missing.
    /// </summary>
    public bool IsSelected => m_Background != null && m_SelectedBgSprite != null && ReferenceEquals(m_Background.Sprite, m_SelectedBgSprite);
    public Button? Button => m_Button;

    protected override void OnCreate()
    {
        m_Button = GetComponent<Button>();
        Listen(m_Button, b => b.OnClick += OnButtonClicked, b => b.OnClick -= OnButtonClicked);
    }

    public void Init(AffectationUI _AffectationUI, int _Index, Sprite? _Icon)
    {
        m_AffectationUI = _AffectationUI;
        m_Index = _Index;
        if (m_Icon != null) m_Icon.Sprite = _Icon;
    }

    public void SetSelected(bool _Selected)
    {
        if (m_Background != null) m_Background.Sprite = _Selected ? m_SelectedBgSprite : m_UnselectedBgSprite;
    }

    /// <summary>
    /// The look is not changed here; SetAffectation calls SetSelected back on this button and its
    /// siblings. Without a chooser the press does nothing.
    /// </summary>
    public void OnButtonClicked() => m_AffectationUI.OrNull()?.SetAffectation(m_Index);
}
