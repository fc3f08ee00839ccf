/*
 * Swaps one widget between two containers, the video offer and the running bonus.
 * EnableRVContainer and EnableBonusContainer hide one side and turn to the other, while RefreshRV
 * and RefreshBonus update the content of their own side. RefreshRV does not hide the bonus
 * container, so EnableRVContainer has to come first when a bonus has ended. Scene references that
 * are not set are skipped.
 */
using Engine;

namespace Game;

/// <summary>A machine's speed-bonus widget: the video offer, or the running bonus's fill and text.</summary>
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

    public bool IsRVShown => m_RVContainer?.ActiveSelf ?? false;
    public bool IsBonusShown => m_BonusContainer?.ActiveSelf ?? false;
    public bool IsLoadingShown => m_RVLoadingGo?.ActiveSelf ?? false;
    public bool IsTicketShown => m_RVTicketContainer?.ActiveSelf ?? false;
    public bool IsInteractable => m_Button?.Interactable ?? false;
    public float BonusFill => m_BonusFillImage?.FillAmount ?? 0f;

    public void SetTexts(string _DescText, string _SubDescText)
    {
        if (m_DescText != null) m_DescText.Value = _DescText;
        if (m_SubDescText != null) m_SubDescText.Value = _SubDescText;
    }

    public void EnableRVContainer(string adName)
    {
        m_BonusContainer?.SetActive(false);
        // The offer appears only if the ad service has a video for this placement; otherwise both
        // containers are hidden until a refresh shows one.
        m_RVContainer?.SetActive(Jx.AD.IsVideoReady(adName, null, true));
    }

    public void RefreshRV(bool _HasRVTicket, bool _IsRVAvailable, string adName)
    {
        bool ready = Jx.AD.IsVideoReady(adName, null, true);
        // A ticket wins over the state of the video: the button can be tapped and shown even when
        // no video is ready.
        if (_HasRVTicket)
        {
            SetInteractable(true);
            SetSprite(m_RVTicketSprite);
            m_RVVideoContainer?.SetActive(false);
            m_RVTicketContainer?.SetActive(true);
            m_RVLoadingGo?.SetActive(false);
            m_RVContainer?.SetActive(true);
            return;
        }
        SetSprite(m_RVButtonSprite);
        m_RVTicketContainer?.SetActive(false);
        m_RVVideoContainer?.SetActive(Jx.GameTest.IsVideoIconShow());
        // Two answers count here, the caller's and the ad service's. If the caller says yes but
        // the service is not ready, the whole offer is hidden; if the caller says no, the offer
        // stays with the loading mark and takes no taps.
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
        SetSprite(m_NormalButtonSprite);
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

    /// <summary>
    /// A null sprite keeps the current one, so a missing reference does not blank the button.
    /// </summary>
    private void SetSprite(Sprite? _Sprite)
    {
        if (m_ButtonImage != null && _Sprite != null) m_ButtonImage.Sprite = _Sprite;
    }
}
