namespace Qv;

/// <summary>The public profile a social login gives.</summary>
public sealed class SocialUserInfo
{
    public string openid = "";
    public string accesstoken = "";
    public string nickname = "";
    public string headimgUrl = "";

    public string GetOpenId() => openid;
    public string GetAccessToken() => accesstoken;
    public string GetNickName() => nickname;
    public string GetHeadImgUrl() => headimgUrl;
    // The access token is a credential: the text form (logged by callers) leaves it out.
    public override string ToString() => SdkJson.Write(new { openid, nickname, headimgUrl });
}
