/*
 * Names 0 to 4, the range ADParam.GetRewardStatus returns.
 */
namespace Qv;

public enum ADRewardStatus
{
    NoReward = 0,
    Plaque = 1,
    Stage1 = 2,
    Stage2 = 3,
    Stage3 = 4,
}
