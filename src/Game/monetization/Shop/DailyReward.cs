/*
 * Draws one day of the daily strip. SetState turns a state into a fill, a dot colour, a checkmark
 * and a claim effect, and Apply writes them all, so nothing stays behind from the previous state.
 * SetReward fills in the icon and text independently of the state.
 */
using Engine;

namespace Game;

/// <summary>One day of the daily strip: its reward, a dot, a fill and a checkmark.</summary>
public sealed class DailyReward : Behaviour
{
    [Serialized] private Image? m_DotColorImage;
    [Serialized] private Color m_DotValidatedColor = Color.Green;
    [Serialized] private Color m_DotClaimableColor = new(1f, 0.85f, 0.2f);
    [Serialized] private Color m_DotNextColor = Color.Gray;
    [Serialized] private Image? m_Fill;
    [Serialized] private GameObject? m_Checkmark;
    [Serialized] private Image? m_RewardIcon;
    [Serialized] private Text? m_RewardDesc;
    [Serialized] private Pulse? m_DotPulse;
    [Serialized] private GameObject? m_RewardEffect;

    public DailyRewardState State { get; private set; } = DailyRewardState.NEXT;
    public float Fill => m_Fill?.FillAmount ?? 0f;
    public string Description => m_RewardDesc?.Value ?? "";

    public void SetState(DailyRewardState _State, float _Fill)
    {
        switch (_State)
        {
            // Only a waiting day uses _Fill. It shares its dot colour with NEXT and differs in the
            // fill: 0.25 shows a quarter, while NEXT is always empty.
            case DailyRewardState.WAITING: Apply(_Fill, m_DotNextColor, false, false); break;
            case DailyRewardState.CLAIMABLE: Apply(1f, m_DotClaimableColor, false, true); break;
            case DailyRewardState.TAKEN: Apply(1f, m_DotValidatedColor, true, false); break;
            case DailyRewardState.NEXT: Apply(0f, m_DotNextColor, false, false); break;
            // An unknown value leaves both the look and State unchanged, so State keeps naming
            // what is on screen.
            default: return;
        }
        State = _State;
    }

    private void Apply(float fill, Color dot, bool checkmark, bool claimable)
    {
        if (m_Fill != null) m_Fill.FillAmount = fill;
        if (m_DotColorImage != null) m_DotColorImage.Color = dot;
        m_Checkmark?.SetActive(checkmark);
        if (m_DotPulse != null)
        {
            // The pulse and the reward effect run for a claimable day alone and are stopped for
            // the others.
            if (claimable) m_DotPulse.PlayPulse();
            else m_DotPulse.StopPulse();
        }
        m_RewardEffect?.SetActive(claimable);
    }

    public void SetReward(Sprite? _Icon, string _Text)
    {
        if (m_RewardIcon != null) m_RewardIcon.Sprite = _Icon;
        if (m_RewardDesc != null) m_RewardDesc.Value = _Text;
    }
}
