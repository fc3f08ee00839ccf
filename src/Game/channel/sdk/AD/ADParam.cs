/*
 * SdkJson fills these public fields by name from the reply, so renaming one breaks its reading.
 * ADManager.VideoCallBack then finds the waiting callback by adName and passes it GetResult.
 */
namespace Qv;

/// <summary>The outcome of one ad, as the SDK reports it.</summary>
public sealed class ADParam
{
    public string palatformName = "";
    public string msg = "";
    public string adName = "";
    public string adPos = "";
    public string adType = "";
    public string adSourceType = "";
    /// <summary>
    /// Stays 1, a failure, when the reply is blank or omits it.
    /// </summary>
    public int adResult = 1;
    public int code;
    public int ecpm;
    public int isPlayAgain = 1;
    public int rewardStatus;
    public string tradeId = "";
    public string sid = "";
    public string openType = "";
    public int status;
    public Error? error;

    /// <summary>
    /// Other values fold to -1, so 5 gives -1.
    /// </summary>
    public int GetResult() => adResult == 0 ? 0 : adResult == 1 ? 1 : -1;
    public string GetPositionName() => adName;
    public int GetEcpm() => ecpm;
    public string GetSid() => sid;
    public string GetAgentName() => palatformName;
    public string GetOpenType() => openType;
    public string GetTradeId() => tradeId;
    /// <summary>
    /// Zero means yes; the default 1 gives false.
    /// </summary>
    public bool GetIsPlayAgain() => isPlayAgain == 0;
    public int GetRewardStatus() => rewardStatus is >= 1 and <= 4 ? rewardStatus : 0;
    public override string ToString() => SdkJson.Write(this);
}
