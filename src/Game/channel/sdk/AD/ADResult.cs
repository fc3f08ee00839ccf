/*
 * Outcome numbers passed to ad callbacks as int, matching ADParam.GetResult.
 */
namespace Qv;

public enum ADResult
{
    NotReady = -1,
    Success = 0,
    Failed = 1,
}
