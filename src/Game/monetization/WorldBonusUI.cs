using Engine;

namespace Game;

/// <summary>
/// The bonus widget of a machine: a video offer (or a ticket) for a timed bonus, then, while the bonus runs, a
/// gauge of the time left. Its owner shows and hides it and handles <see cref="WorldButtonUI.onButton"/>.
/// </summary>
public sealed class WorldBonusUI : WorldButtonUI
{
    [Serialized] private GameObject? m_RVContainer;
    [Serialized] private Image? m_ButtonImage;
    [Serialized] private Sprite? m_NormalButtonSprite;
    [Serialized] private Sprite? m_RVButtonSprite;
    [Serialized] private Sprite? m_RVTicketSprite;
    [Serialized] private Text? m_DescText;
    [Serialized] private Text? m_SubDescText;
    [Serialized] private GameObject? m_RVLoadingGo;
    [Serialized] private GameObject? m_RVVideoContainer;
    [Serialized] private GameObject? m_RVTicketContainer;
    [Serialized] private GameObject? m_BonusContainer;
    [Serialized] private Image? m_BonusFillImage;
    [Serialized] private Text? m_BonusDesc;

    public string DescText => m_DescText?.Value ?? "";
    public string SubDescText => m_SubDescText?.Value ?? "";
    public string BonusText => m_BonusDesc?.Value ?? "";
    public float BonusFill => m_BonusFillImage?.FillAmount ?? 0f;
    public bool IsOfferShown => m_RVContainer.IsAlive() && m_RVContainer!.ActiveSelf;
    public bool IsBonusShown => m_BonusContainer.IsAlive() && m_BonusContainer!.ActiveSelf;
    public bool IsButtonInteractable => m_Button.IsAlive() && m_Button!.Interactable;
    public bool IsTicketShown => m_RVTicketContainer.IsAlive() && m_RVTicketContainer!.ActiveSelf;
    public bool IsLoadingShown => m_RVLoadingGo.IsAlive() && m_RVLoadingGo!.ActiveSelf;
    public Button? OfferButton => m_Button.OrNull();

    public void SetTexts(string _DescText, string _SubDescText)
    {
        if (m_DescText != null) m_DescText.Value = _DescText;
        if (m_SubDescText != null) m_SubDescText.Value = _SubDescText;
    }

    /// <summary>Back to the offer: the video part shows only while that placement's video is ready.</summary>
    public void EnableRVContainer(string adName)
    {
        m_BonusContainer?.SetActive(false);
        m_RVContainer?.SetActive(Jx.AD.IsVideoReady(adName, null, true));
    }

    /// <summary>Lays out the offer's button: a ticket pays at once; otherwise the video, or a wait for one.</summary>
    public void RefreshRV(bool _HasRVTicket, bool _IsRVAvailable, string adName)
    {
        bool ready = Jx.AD.IsVideoReady(adName, null, true);
        if (_HasRVTicket)
        {
            SetInteractable(true);
            if (m_ButtonImage != null) m_ButtonImage.Sprite = m_RVTicketSprite;
            m_RVVideoContainer?.SetActive(false);
            m_RVTicketContainer?.SetActive(true);
            m_RVLoadingGo?.SetActive(false);
            m_RVContainer?.SetActive(true);
            return;
        }
        if (m_ButtonImage != null) m_ButtonImage.Sprite = m_RVButtonSprite ?? m_NormalButtonSprite;
        m_RVTicketContainer?.SetActive(false);
        m_RVVideoContainer?.SetActive(Jx.GameTest.IsVideoIconShow());
        if (_IsRVAvailable)
        {
            SetInteractable(true);
            m_RVLoadingGo?.SetActive(false);
            if (ready) Jx.MyGameTj.VideoShow(adName);
            m_RVContainer?.SetActive(ready);
        }
        else
        {
            SetInteractable(false);
            m_RVLoadingGo?.SetActive(true);
            m_RVContainer?.SetActive(true);
        }
    }

    public void EnableBonusContainer()
    {
        m_RVContainer?.SetActive(false);
        m_BonusContainer?.SetActive(true);
    }

    public void RefreshBonus(float _FillAmount, string _Desc)
    {
        if (m_BonusFillImage != null) m_BonusFillImage.FillAmount = _FillAmount;
        if (m_BonusDesc != null) m_BonusDesc.Value = _Desc;
    }

    private void SetInteractable(bool _Interactable)
    {
        if (m_Button != null) m_Button.Interactable = _Interactable;
    }
}
