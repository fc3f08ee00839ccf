/*
 * Switches a rewarded-video button between its looks. InitButton fills in the icon, texts and
 * timer images, and the two layout methods choose what a tap offers. Each layout method sets the
 * tap state, the sprite and all three containers, so the result does not depend on the look shown
 * before. A scene reference that is not set is skipped, and the read-only properties then answer
 * with an empty text or false.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>The button over a rewarded-video pickup: icon, title, description and the video, ticket or loading look.</summary>
public sealed class RVButtonUI : WorldButtonUI
{
    [Serialized] private Image? m_Icon;
    [Serialized] private Text? m_Title;
    [Serialized] private Text? m_Desc;
    [Serialized] private Image? m_ButtonImage;
    [Serialized] private Sprite? m_RVNormalSprite;
    [Serialized] private Sprite? m_RVTicketSprite;
    [Serialized] private GameObject? m_RVTicketContainer;
    [Serialized] private GameObject? m_RVNormalContainer;
    [Serialized] private GameObject? m_RVLoadingContainer;
    [Serialized] private GameObject? m_TicketTimerImg;
    [Serialized] private GameObject? m_NormalTimerImg;

    public string Title => m_Title?.Value ?? "";
    public bool IsInteractable => m_Button?.Interactable ?? false;
    public bool IsLoadingShown => m_RVLoadingContainer?.ActiveSelf ?? false;
    public bool IsTicketShown => m_RVTicketContainer?.ActiveSelf ?? false;
    public Button? TapButton => m_Button;

    public void InitButton(Sprite? _Icon, string _Title, string _Desc, float _FontSize, float _YOffset, bool _IsTimed)
    {
        if (m_Icon != null) m_Icon.Sprite = _Icon;
        if (m_Title != null)
        {
            m_Title.Value = _Title;
            m_Title.FontSize = _FontSize;
        }
        if (m_Desc != null) m_Desc.Value = _Desc;
        // Without a description the ticket and normal containers move up by _YOffset. The offset
        // is added to the current position, so call this once per button: from height 1 with an
        // offset of 0.2 the first call gives 1.2 and a second would give 1.4.
        if (string.IsNullOrEmpty(_Desc))
        {
            var up = new Vector3(0f, _YOffset, 0f);
            if (m_RVTicketContainer != null) m_RVTicketContainer.Transform.Position += up;
            if (m_RVNormalContainer != null) m_RVNormalContainer.Transform.Position += up;
        }
        m_TicketTimerImg?.SetActive(_IsTimed);
        m_NormalTimerImg?.SetActive(_IsTimed);
    }

    public void SetTitle(string _Title)
    {
        if (m_Title != null) m_Title.Value = _Title;
    }

    public void SetRVTicketLayout()
    {
        if (m_Button != null) m_Button.Interactable = true;
        if (m_ButtonImage != null && m_RVTicketSprite != null) m_ButtonImage.Sprite = m_RVTicketSprite;
        m_RVTicketContainer?.SetActive(true);
        m_RVNormalContainer?.SetActive(false);
        m_RVLoadingContainer?.SetActive(false);
    }

    public void SetRVLayout(bool _IsRVAvailable)
    {
        if (m_Button != null) m_Button.Interactable = _IsRVAvailable;
        if (m_ButtonImage != null && m_RVNormalSprite != null) m_ButtonImage.Sprite = m_RVNormalSprite;
        m_RVTicketContainer?.SetActive(false);
        // The normal and loading containers are opposites: without a video the button stays in
        // view but takes no taps.
        m_RVNormalContainer?.SetActive(_IsRVAvailable);
        m_RVLoadingContainer?.SetActive(!_IsRVAvailable);
    }
}
