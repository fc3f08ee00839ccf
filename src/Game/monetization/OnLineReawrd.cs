using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The online-reward pop-up the channel controller offers while the game runs: the rewarded video pays the whole
/// amount, the close button (shown after a short wait) a tenth.
/// </summary>
public sealed class OnLineReawrd : View<OnLineReawrd>
{
    public const string c_VideoName = "level_win_mfzs";
    public const string c_PlaqueName = "level_win";
    private const float c_CloseButtonDelay = 1.5f;

    [Serialized] private Text? m_RewardCount;
    [Serialized] private Image? rewardImg;
    [Serialized] private GameObject? rvIcon;
    [Serialized] private GameObject? rvBtn;
    [Serialized] private GameObject? closeBtn;
    [Serialized] private List<OnLineRewardData> ListInfos = new();
    [Serialized] private Button? m_VideoButton;
    [Serialized] private Button? m_CloseButton;
    private bool isVideoReady;
    // What the pop-up shows is what it pays, even if the controller moves on to another reward meanwhile.
    private OnLineRewardData? m_Shown;

    public IReadOnlyList<OnLineRewardData> Rewards => ListInfos;
    public OnLineRewardData? ShownReward => m_Shown;
    public bool IsVideoButtonShown => rvBtn?.ActiveSelf ?? false;
    public bool IsCloseButtonShown => closeBtn?.ActiveSelf ?? false;
    public string RewardCountText => m_RewardCount?.Value ?? "";
    public Button? VideoButton => m_VideoButton;
    public Button? CloseButton => m_CloseButton;

    protected override void OnCreate()
    {
        base.OnCreate();
        Listen(m_VideoButton, b => b.OnClick += OnClickVideo, b => b.OnClick -= OnClickVideo);
        Listen(m_CloseButton, b => b.OnClick += OnClickClose, b => b.OnClick -= OnClickClose);
    }

    protected override void OnEnabled()
    {
        isVideoReady = Jx.AD.IsVideoReady(c_VideoName, null, true);
        if (isVideoReady) Jx.MyGameTj.VideoShow(c_VideoName);
        rvBtn?.SetActive(isVideoReady);
        rvIcon?.SetActive(Jx.GameTest.IsVideoIconShow());
        StartSequence(ShowCloseButton());
        closeBtn?.SetActive(false);
        m_Shown = Entry(Jx.GameCtrl.OnLineRewardIdx);
        if (m_Shown == null) return;
        if (rewardImg != null) rewardImg.Sprite = m_Shown.img;
        if (m_RewardCount != null) m_RewardCount.Value = m_Shown.m_Amount.ToString(CultureInfo.InvariantCulture);
    }

    private OnLineRewardData? Entry(int _Index) => _Index >= 0 && _Index < ListInfos.Count ? ListInfos[_Index] : null;

    private IEnumerator<Wait> ShowCloseButton()
    {
        yield return Wait.Seconds(c_CloseButtonDelay);
        if (Jx.GameCtrl.isOppoChanel) Jx.AD.OpenPlaque(c_PlaqueName);
        closeBtn?.SetActive(true);
    }

    public void OnClickVideo() => Jx.AD.OpenVideo(c_VideoName, () => Reward(10));

    // The pop-up may be gone (a scene change) when the video's answer comes: a dead pop-up pays nobody.

    public void OnClickClose()
    {
        if (!Jx.GameCtrl.isOppoChanel) Jx.AD.OpenPlaque(c_PlaqueName);
        Reward(1);
    }

    public void Reward(int mult)
    {
        if (!this.IsAlive()) return;
        var entry = m_Shown ?? Entry(Jx.GameCtrl.OnLineRewardIdx);
        if (entry != null)
        {
            int amount = mult == 1 ? entry.m_Amount / 10 : entry.m_Amount;
            Player.Instance?.GiveCurrency(entry.m_CurrencyData, amount);
        }
        Player.Instance?.EnableOnReward(false);
        Jx.GameCtrl.inst?.ResetOnLineNormalTime();
    }
}
