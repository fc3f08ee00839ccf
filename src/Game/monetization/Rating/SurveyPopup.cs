/*
 * Connects its buttons in Init: the survey button passes the address from the links asset to
 * ShopLinksData.Open and then hides the panel, while the other button only hides it.
 */
using Engine;

namespace Game;

/// <summary>A panel with a button to the publisher's web survey.</summary>
public sealed class SurveyPopup : View<SurveyPopup>
{
    [Serialized] private Button? m_SurveyButton;
    [Serialized] private Button? m_CloseButton;
    [Serialized] private ShopLinksData? m_Links;

    public override void Init()
    {
        base.Init();
        if (m_SurveyButton != null) m_SurveyButton.OnClick += OnSurveyTap;
        if (m_CloseButton != null) m_CloseButton.OnClick += OnCloseButton;
    }

    public void OnSurveyTap()
    {
        ShopLinksData.Open(m_Links?.m_SurveyUrl);
        Hide();
    }

    public void OnCloseButton() => Hide();
}
