/*
 * Selects the look DailyReward.SetState gives a day.
 */
namespace Game;

public enum DailyRewardState
{
    WAITING = 0,
    CLAIMABLE = 1,
    TAKEN = 2,
    NEXT = 3,
}
