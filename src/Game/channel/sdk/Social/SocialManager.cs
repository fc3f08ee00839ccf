/*
 * Passes social requests to SocialAndroid and hands the text replies back to the caller. A request
 * with a reply stores its callback first; the matching CallBack method parses the text, clears the
 * field and then invokes the callback. There is one field per kind of request, so a second request
 * replaces a callback still waiting. Share has no reply.
 */
using System.Globalization;

namespace Qv;

/// <summary>The SDK's social module: a social login and the user's public profile.</summary>
public sealed class SocialManager : Extend.ModuleSingleton<SocialManager, SocialBase>
{
    public delegate void UserInfoCallback(bool ok, SocialUserInfo info);

    private Action<bool>? _loginCallFun;
    private UserInfoCallback? _getUserInfoCallFun;
    private Action<int, string>? _wxConsumerCallFun;

    protected override SocialBase CreateInterface() => new SocialAndroid();
    protected override void InitInterface(SocialBase implementation) => implementation.init();

    public void Login(int type, Action<bool>? callback)
    {
        _loginCallFun = callback;
        Interface.Login(type);
    }

    public void GetUserInfo(int type, UserInfoCallback? callback)
    {
        _getUserInfoCallFun = callback;
        Interface.GetUserInfo(type);
    }

    public void Share(IDictionary<string, string>? attributes) => Interface.Share(attributes);

    public void OpenWxCustomer(string companyId, string costumerUrl, Action<int, string>? callback)
    {
        _wxConsumerCallFun = callback;
        Interface.OpenWxCustomer(companyId, costumerUrl);
    }

    /// <summary>Reply: "true" for a login.</summary>
    public void LoginCallBack(string? text)
    {
        var callback = _loginCallFun;
        if (callback == null) return;
        Engine.Log.Info("Social LoginCallBack result = " + text);
        // Cleared before the call, so the callback can start another login without losing its new
        // callback, and a repeated reply finds null and is ignored.
        _loginCallFun = null;
        callback(text == "true");
    }

    /// <summary>Reply: the profile JSON followed by "#true", or anything else for a failure.</summary>
    public void GetUserInfoCallBack(string? text)
    {
        var callback = _getUserInfoCallFun;
        if (callback == null) return;
        Engine.Log.Info("Social result = " + Redact.Secrets(text));
        _getUserInfoCallFun = null;
        bool ok = text != null && text.EndsWith("#true", StringComparison.Ordinal);
        // Drops the five characters of "#true", so "{}#true" leaves "{}". A bare "#true" leaves
        // empty text, which skips the parse and reports success with a blank profile.
        string? json = ok ? text![..^5] : null;
        SocialUserInfo? info = null;
        if (!string.IsNullOrWhiteSpace(json))
        {
            info = SdkJson.Read<SocialUserInfo>(json);
            if (info == null) ok = false; // a profile that does not read is no profile
        }
        info ??= new SocialUserInfo();
        // A null in the JSON can replace a field's default, so the strings are filled again before
        // the callback sees them.
        info.openid ??= "";
        info.accesstoken ??= "";
        info.nickname ??= "";
        info.headimgUrl ??= "";
        callback(ok, info);
    }

    /// <summary>Reply: status number, "#", text.</summary>
    public void WxConsumerCallBack(string? text)
    {
        Engine.Log.Info("Social WxConsumerCallBack result = " + text);
        if (text == null) return;
        // Searching from index 1 requires a status of at least one character: "1000#ok" gives 4,
        // hence status 1000 and text "ok", while "#ok" finds nothing and is ignored.
        int hash = text.IndexOf('#', 1 < text.Length ? 1 : 0);
        if (hash < 1) return;
        if (!int.TryParse(text.AsSpan(0, hash), NumberStyles.Integer, CultureInfo.InvariantCulture, out int status))
        {
            Engine.Log.Warning("Social WxConsumerCallBack: the status is not a number");
            return;
        }
        var callback = _wxConsumerCallFun;
        if (callback == null) return;
        _wxConsumerCallFun = null;
        callback(status, text[(hash + 1)..]);
    }
}
