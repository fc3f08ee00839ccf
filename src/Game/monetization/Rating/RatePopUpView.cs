using Engine;

namespace Game;

/// <summary>The rating panel: a button to the game's store page and a "not now".</summary>
public sealed class RatePopUpView : View<RatePopUpView>
{
    [Serialized] private Button? m_SendButton;
    [Serialized] private Button? m_NotNowButton;

    public override void Init()
    {
        base.Init();
        if (m_SendButton != null) m_SendButton.OnClick += SendButtonClick;
        if (m_NotNowButton != null) m_NotNowButton.OnClick += NotNowButton;
    }

    public void SendButtonClick()
    {
        RateManager.Instance?.OpenUrl();
        Hide();
    }

    public void NotNowButton() => Hide();
}
