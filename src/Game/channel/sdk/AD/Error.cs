/*
 * Holds the error part of an ADParam reply.
 */
namespace Qv;

/// <summary>Error details of an ad result.</summary>
public sealed class Error
{
    public string errMsg = "";
    public string errCode = "";
    public string err_code = "";

    public string GetErrMsg() => errMsg;
    /// <summary>
    /// A non-empty err_code wins; errCode is the fallback.
    /// </summary>
    public string GetErrCode() => string.IsNullOrEmpty(err_code) ? errCode : err_code;
    public override string ToString() => SdkJson.Write(this);
}
