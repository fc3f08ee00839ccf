/*
 * Shows one UpgradeData and turns a click into a new level. Init ties the widget to its data;
 * Refresh then picks the look that fits the level, the money and the video, and stores m_CanBuy,
 * which the next click reads to choose between paying and playing a video. Purchases go through
 * DeskManager, which changes the level and refreshes the desk, and so comes back to Refresh here.
 */
using Engine;

namespace Game;

/// <summary>
/// One stat upgrade on the desk: its icon and label, the current and next values, the price, and a button that buys
/// with money, with a ticket, or after a rewarded video.
/// </summary>
public sealed class UpgradeButton : Behaviour
{
    /// <summary>
    /// DeskView asks whether a video is ready for this same placement, so the look and the click
    /// must keep sharing it.
    /// </summary>
    public const string c_RVPlacement = "level_up_mfzs";
    public const string c_InterstitialPlacement = "level_up";
    public const string c_RVTicketReasonPrefix = "DeskUpgrade_";

    [Serialized] private Image? m_Icon;
    [Serialized] private Text? m_LabelText;
    [Serialized] private Text? m_CurrentValueText;
    [Serialized] private GameObject? m_ValueArrowGo;
    [Serialized] private Text? m_NewValueText;
    [Serialized] private Transform? m_NeedsContainerTr;
    [Serialized] private Template? m_NeedLinePrefab;
    [Serialized] private Button? m_Button;
    [Serialized] private Image? m_ButtonImage;
    [Serialized] private GameObject? m_RVContainer;
    [Serialized] private Pulse? m_UpgradeArrow;
    [Serialized] private GameObject? m_RVLoadingGo;
    [Serialized] private Sprite? m_BuyableSprite;
    [Serialized] private Sprite? m_RVSprite;
    [Serialized] private GameObject? m_RVVideoContainer;
    [Serialized] private GameObject? m_RVTicketContainer;
    [Serialized] private Sprite? m_RVTicketSprite;

    /// <summary>
    /// Created by the first Init that has both the template and its container; stays null without
    /// them, and the price is then not shown.
    /// </summary>
    private CurrencyLine? m_Line;
    /// <summary>
    /// Written by Refresh and read by the click, so a change of money needs a refresh before the
    /// next click.
    /// </summary>
    private bool m_CanBuy;
    private UpgradeData? m_Data;
    private bool m_IsBound;

    /// <summary>The last <see cref="UpgradeData.CanUpgrade"/> seen by a refresh.</summary>
    public bool CanBuy => m_CanBuy;
    public Button? Button => m_Button;
    public CurrencyLine? NeedLine => m_Line;

    public UpgradeData? GetUpgradeData() => m_Data;

    public void Init(UpgradeData _Data)
    {
        m_Data = _Data;
        if (m_Line == null && m_NeedLinePrefab != null && m_NeedsContainerTr != null)
            m_Line = World.Instantiate(m_NeedLinePrefab, m_NeedsContainerTr).GetComponent<CurrencyLine>();
        if (m_Icon != null) m_Icon.Sprite = _Data.m_Icon;
        if (m_LabelText != null) m_LabelText.Value = _Data.m_Label;
        // A later Init may swap the data but must not subscribe again, or one click would buy
        // twice.
        if (!m_IsBound && m_Button != null)
        {
            m_IsBound = true;
            m_Button.OnClick += OnButtonClicked;
        }
        RefreshNeeds();
    }

    public void RefreshNeeds()
    {
        // At the maximum there is no next level to price, so the line keeps its last icon and
        // count.
        if (m_Data == null || m_Data.IsMax() || m_Line == null) return;
        m_Data.GetNextNeeds(out var data, out int amount);
        m_Line.SetIcon(data?.m_Icon);
        m_Line.SetCount(amount);
    }

    public void Refresh(bool _EnableArrow, bool _IsRVAvailable)
    {
        if (m_Data == null) return;
        // At the maximum the value stands alone in the centre, without arrow or next value, and
        // the button stays visible but cannot be clicked.
        if (m_Data.IsMax())
        {
            SetActive(m_Button?.GameObject, true);
            if (m_Button != null) m_Button.Interactable = false;
            SetValueText(m_CurrentValueText, m_Data.GetValueFormated(m_Data.GetLevelWithBonus()), TextAlignment.Center);
            SetActive(m_ValueArrowGo, false);
            SetActive(m_NewValueText?.GameObject, false);
            SetActive(m_RVContainer, false);
            SetActive(m_NeedsContainerTr?.GameObject, false);
            SetActive(m_Line?.GameObject, true);
            SetActive(m_RVLoadingGo, false);
        }
        else
        {
            int level = m_Data.GetLevelWithBonus();
            SetValueText(m_CurrentValueText, m_Data.GetValueFormated(level), TextAlignment.Right);
            SetActive(m_ValueArrowGo, true);
            // The next value is read one step above the level with bonus: at level 5 the texts
            // show the values of 5 and 6, on either side of the arrow.
            SetValueText(m_NewValueText, m_Data.GetValueFormated(level + 1), TextAlignment.Left);
            m_CanBuy = m_Data.CanUpgrade();
            if (m_CanBuy) ShowBuyable();
            else if (HasRVTicket()) ShowTicket();
            else ShowVideo(_IsRVAvailable);
        }
        EnableArrow(_EnableArrow);
        RefreshNeeds();
    }

    private void ShowBuyable()
    {
        SetActive(m_Button?.GameObject, true);
        if (m_Button != null) m_Button.Interactable = true;
        if (m_ButtonImage != null) m_ButtonImage.Sprite = m_BuyableSprite;
        SetActive(m_RVVideoContainer, false);
        SetActive(m_RVTicketContainer, false);
        SetActive(m_Line?.GameObject, true);
        SetActive(m_RVLoadingGo, false);
        SetActive(m_NeedsContainerTr?.GameObject, true);
    }

    private void ShowTicket()
    {
        SetActive(m_Button?.GameObject, true);
        if (m_Button != null) m_Button.Interactable = true;
        if (m_ButtonImage != null) m_ButtonImage.Sprite = m_RVTicketSprite;
        SetActive(m_RVTicketContainer, true);
        SetActive(m_RVVideoContainer, false);
        SetActive(m_Line?.GameObject, false);
        SetActive(m_RVLoadingGo, false);
        SetActive(m_NeedsContainerTr?.GameObject, true);
    }

    // The button object itself is left as it was.
    private void ShowVideo(bool _IsRVAvailable)
    {
        SetActive(m_RVTicketContainer, false);
        // The icon has a switch of its own: with a video available and the switch off, the icon is
        // hidden but the button still works.
        SetActive(m_RVVideoContainer, _IsRVAvailable && Jx.GameTest.IsVideoIconShow());
        if (m_ButtonImage != null) m_ButtonImage.Sprite = m_RVSprite;
        if (m_Button != null) m_Button.Interactable = _IsRVAvailable;
        // The price line and its container give way to the loading mark while no video is
        // available.
        SetActive(m_Line?.GameObject, _IsRVAvailable);
        SetActive(m_NeedsContainerTr?.GameObject, _IsRVAvailable);
        SetActive(m_RVLoadingGo, !_IsRVAvailable);
    }

    public void EnableArrow(bool _Enable)
    {
        // The arrow pulses on its own while shown.
        m_UpgradeArrow?.GameObject.SetActive(_Enable);
    }

    public void OnButtonClicked()
    {
        if (m_Data == null) return;
        if (m_CanBuy)
        {
            // DeskManager spends without checking the price; m_CanBuy is that check. Its desk
            // refresh runs before the call returns, so m_CanBuy already tells whether the
            // following level is affordable.
            DeskManager.Instance?.Upgrade(m_Data, false);
            RefreshNeeds();
            Jx.AD.OpenPlaque(c_InterstitialPlacement);
        }
        else if (HasRVTicket())
        {
            OnRewardGranted();
            UseRVTicket(c_RVTicketReasonPrefix + m_Data.m_SaveKey);
        }
        else
        {
            // Nothing is granted here: the level comes from OnRewardGranted, passed as the reward
            // callback.
            AdManager.Instance?.ShowRV(c_RVPlacement, OnRewardGranted, OnRVFailed);
        }
    }

    /// <summary>
    /// Adds one bonus level without spending money; DeskManager caps it at the last step of a
    /// finite upgrade.
    /// </summary>
    public void OnRewardGranted()
    {
        if (m_Data == null) return;
        DeskManager.Instance?.UpgradeBonus(m_Data, 1, false);
        RefreshNeeds();
    }

    /// <summary>
    /// Nothing was spent or granted before the video, so there is nothing to undo.
    /// </summary>
    public void OnRVFailed()
    {
    }

    // The shop sells no tickets in this edition: a video is always played instead.
    private static bool HasRVTicket() => false;

    private static void UseRVTicket(string _Reason) => TrackerManager.Instance?.UseRVTicket(_Reason);

    private static void SetValueText(Text? _Text, string _Value, TextAlignment _Alignment)
    {
        if (_Text == null) return;
        // The look for the maximum hides the next value, so writing a text also has to show it
        // again.
        _Text.GameObject.SetActive(true);
        _Text.Value = _Value;
        _Text.Alignment = _Alignment;
    }

    private static void SetActive(GameObject? _Go, bool _Active) => _Go?.SetActive(_Active);
}
