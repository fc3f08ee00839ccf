using Engine;

namespace Game;

/// <summary>
/// The repeating daily strip: one reward can be claimed, the next one <see cref="m_Duration"/> hours after that
/// claim, and after the last one the strip starts again. The whole state is the saved index and claim moment.
/// </summary>
public sealed class DailyRewardData : DataAsset
{
    [Serialized] public float m_Duration = 24f;
    [Serialized] public List<ShopReward> m_Rewards = new();

    private static DateTime Now => World.Current.Clock.GetLocalNow().DateTime;

    /// <summary>
    /// The saved index, wrapped into the list: a file written when the strip was longer must not point past it.
    /// </summary>
    public int GetRewardIndex()
    {
        int index = SaveManager.Instance?.GetDailyRewardIndex() ?? 0;
        int count = m_Rewards.Count;
        if (count == 0) return 0;
        index %= count;
        return index < 0 ? index + count : index;
    }

    public TimeSpan GetRemainingTime()
    {
        // A claim ahead of the clock comes back as now: the wait is never longer than the duration.
        var last = SaveManager.Instance?.GetDailyRewardDateTime() ?? DateTime.MinValue;
        // Never claimed: due now, whatever the clock says, even one set to the first day of the calendar.
        if (last == DateTime.MinValue) return TimeSpan.Zero;
        return UtcMoments.Remaining(last, m_Duration, Now);
    }

    public bool IsClaimable() => GetRemainingTime() <= TimeSpan.Zero;

    public float GetProgression()
    {
        if (m_Duration <= 0f) return 1f;
        return 1f - (float)(GetRemainingTime().TotalSeconds / (m_Duration * 3600.0));
    }

    /// <summary>Advances the saved index and claim moment and returns the reward that was due.</summary>
    public ShopReward? ClaimReward()
    {
        if (m_Rewards.Count == 0) return null;
        int index = GetRewardIndex();
        var save = SaveManager.Instance;
        save?.SetDailyRewardIndex((index + 1) % m_Rewards.Count);
        save?.SetDailyRewardDateTime(Now);
        return m_Rewards[index];
    }
}
