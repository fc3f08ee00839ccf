/*
 * Draws one bonus card and reports its tap. Init comes first and ties the card to its bonus with
 * title, text and icon; Refresh may then run repeatedly as the offer changes, setting colour,
 * sprites, icons and whether the button reacts. A tap does not change the card: it goes to
 * PermaBonusView with the bonus, and the new look arrives through a later Refresh.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>One card of the permanent-bonus panel: free, paid by video or ticket, or already chosen.</summary>
public sealed class PermaChoiceButton : Behaviour
{
    [Serialized] private Text? m_TitleText;
    [Serialized] private Image? m_HeaderImage;
    [Serialized] private Color m_NormalHeaderColor = Color.White;
    [Serialized] private Color m_RVHeaderColor = Color.White;
    [Serialized] private Color m_TicketHeaderColor = Color.White;
    [Serialized] private Color m_ChosenHeaderColor = Color.White;
    [Serialized] private Button? m_Button;
    [Serialized] private Image? m_ButtonImage;
    [Serialized] private Sprite? m_NormalButtonSprite;
    [Serialized] private Sprite? m_RVButtonSprite;
    [Serialized] private Sprite? m_TicketButtonSprite;
    [Serialized] private Sprite? m_ChosenButtonSprite;
    [Serialized] private Image? m_BonusIcon;
    [Serialized] private Text? m_DescText;
    [Serialized] private GameObject? m_RVIconGo;
    [Serialized] private GameObject? m_TicketIconGo;
    [Serialized] private GameObject? m_CheckmarkIconGo;
    private PermaBonusData? m_Data;

    public PermaBonusData? Data => m_Data;
    public Button? TapButton => m_Button;
    public bool IsInteractable => m_Button?.Interactable ?? false;
    public bool IsChecked => m_CheckmarkIconGo?.ActiveSelf ?? false;
    public bool IsRVIconShown => m_RVIconGo?.ActiveSelf ?? false;
    public Color HeaderColor => m_HeaderImage?.Color ?? Color.White;
    public string Title => m_TitleText?.Value ?? "";

    protected override void OnCreate() => Listen(m_Button, b => b.OnClick += OnButtonTaped, b => b.OnClick -= OnButtonTaped);

    public void Init(PermaBonusData _Data)
    {
        m_Data = _Data;
        if (m_TitleText != null) m_TitleText.Value = _Data.m_Title;
        if (m_DescText != null) m_DescText.Value = _Data.m_Desc;
        if (m_BonusIcon != null) m_BonusIcon.Sprite = _Data.m_Icon;
    }

    public void Refresh(bool _Available, bool _Chosen, bool _RVMode, bool _TicketMode)
    {
        if (m_Button != null) m_Button.Interactable = _Available;
        // The first mode that holds wins, in the order chosen, ticket, video, normal. A card that
        // is both chosen and in ticket mode therefore gets the chosen colour and sprite.
        var (color, sprite) = _Chosen ? (m_ChosenHeaderColor, m_ChosenButtonSprite)
            : _TicketMode ? (m_TicketHeaderColor, m_TicketButtonSprite)
            : _RVMode ? (m_RVHeaderColor, m_RVButtonSprite)
            : (m_NormalHeaderColor, m_NormalButtonSprite);
        if (m_HeaderImage != null) m_HeaderImage.Color = color;
        // A state with no sprite set keeps the sprite shown before, while the header colour still
        // changes.
        if (m_ButtonImage != null && sprite != null) m_ButtonImage.Sprite = sprite;
        m_CheckmarkIconGo?.SetActive(_Chosen);
        // The icons follow their own flags and not the order above, so a chosen card in video mode
        // can show the checkmark and the video icon together.
        m_RVIconGo?.SetActive(_RVMode && Jx.GameTest.IsVideoIconShow());
        m_TicketIconGo?.SetActive(_TicketMode);
        // A card that needs a video is hidden while no video is ready.
        if (_RVMode)
            Transform.LocalScale = Jx.AD.IsVideoReady(BonusManager.c_PermaChoiceRVName, null, true) ? Vector3.One : Vector3.Zero;
    }

    public void OnButtonTaped()
    {
        // A tap before Init has no bonus to report and is dropped.
        if (m_Data != null) PermaBonusView.Instance?.OnChoiceButton(m_Data);
    }
}
