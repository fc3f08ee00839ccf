using System.Text.Json;
using Engine;

namespace Jx;

/// <summary>A WeChat user: open id, nickname and avatar are stored in the preferences, the token apart.</summary>
public sealed class WechatUserInfo
{
    public string openid = "";
    public string accesstoken = "";
    public string nickname = "";
    public string headimgUrl = "";

    private static readonly JsonSerializerOptions s_Json = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The record as JSON, without the access token.</summary>
    public string json => JsonSerializer.Serialize(new { openid, nickname, headimgUrl }, s_Json);

    public override string ToString() => json;

    internal static WechatUserInfo? Parse(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            string Read(string name) => root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
            return new WechatUserInfo { openid = Read("openid"), nickname = Read("nickname"), headimgUrl = Read("headimgUrl") };
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

/// <summary>
/// A self-contained WeChat user store (nothing in the game calls it). The record lives in the preference
/// "wechat_userinfo"; the access token lives in the platform's credential store and never in the log.
/// </summary>
public static class Wechat
{
    public const string PrefKey = "wechat_userinfo";
    public const string TokenKey = "wechat_accesstoken";

    // Each world keeps its own, as each run of the program would.
    private sealed class WechatStatics
    {
        private static readonly WorldLocal<WechatStatics> s_World = new(static () => new WechatStatics());
        public static WechatStatics Current => s_World.Value;
        public string TestAvatarUrl = "https://oxygenplanets.example/avatar/test.png";
        public WechatUserInfo? s_UserInfo;
        public bool s_Loaded;
        public Action? onWxLogined;
    }

    /// <summary>The test user's avatar address (a setting of the build).</summary>
    public static string TestAvatarUrl { get => WechatStatics.Current.TestAvatarUrl; set => WechatStatics.Current.TestAvatarUrl = value; }

    private static WechatUserInfo? s_UserInfo { get => WechatStatics.Current.s_UserInfo; set => WechatStatics.Current.s_UserInfo = value; }
    private static bool s_Loaded { get => WechatStatics.Current.s_Loaded; set => WechatStatics.Current.s_Loaded = value; }
    private static Action? onWxLogined { get => WechatStatics.Current.onWxLogined; set => WechatStatics.Current.onWxLogined = value; }

    private static global::Platform.ICredentialStore Credentials => global::Platform.PlatformServices.Credentials;

    public static WechatUserInfo? UserInfo
    {
        get
        {
            if (!s_Loaded)
            {
                s_Loaded = true;
                string stored = strUserInfo;
                if (!string.IsNullOrWhiteSpace(stored)) Load(stored);
            }
            return s_UserInfo;
        }
    }

    public static bool isLogined => UserInfo is { } u && !string.IsNullOrWhiteSpace(u.openid) && !string.IsNullOrWhiteSpace(u.accesstoken);

    /// <summary>The stored record's JSON; writing stores it (saved at once) and reads it back as the user.</summary>
    public static string strUserInfo
    {
        get => GameData.GetString(PrefKey, "");
        set
        {
            GameData.SetString(PrefKey, value ?? "");
            if (!string.IsNullOrWhiteSpace(value)) Load(value);
        }
    }

    private static void Load(string text)
    {
        var info = WechatUserInfo.Parse(text);
        if (info != null) info.accesstoken = Credentials.Get(TokenKey) ?? "";
        s_UserInfo = info;
        s_Loaded = true;
    }

    public static void Login(Action? callback)
    {
        onWxLogined = callback;
        if (isLogined)
        {
            onLoginDone();
            return;
        }
        Log.Info("@@@@ Wechat : 开始微信登录");
    }

    /// <summary>Logs a fixed test user in, only while the test tools are on.</summary>
    public static void Login_Test(Action? callback)
    {
        onWxLogined = callback;
        if (GameTest.isEnabled) onWechatGetUserInfo("openid", "test-token", "我的昵称", TestAvatarUrl);
    }

    public static void onWechatLogined(bool ok)
    {
        Log.Info("@@@@ Wechat : 微信登录返回" + (ok ? "True" : "False"));
        if (ok) Log.Info("@@@@ Wechat : 开始获取微信信息");
        else onWechatGetUserInfo(false, null);
    }

    public static void onWechatGetUserInfo(bool result, Qv.SocialUserInfo? info)
    {
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "@@@@ Wechat : 微信信息返回 {0}", result ? "True" : "False"));
        if (result && info != null) onWechatGetUserInfo(info.openid, info.accesstoken, info.nickname, info.headimgUrl);
        onLoginDone();
    }

    public static void onWechatGetUserInfo(string? openId, string? token, string? nickname, string? headUrl)
    {
        Log.Info("@@@@ Wechat : 微信信息 openId:" + (string.IsNullOrWhiteSpace(openId) ? "" : "***"));
        if (string.IsNullOrWhiteSpace(openId) || string.IsNullOrWhiteSpace(token))
        {
            s_UserInfo = null;
            s_Loaded = true;
        }
        else
        {
            Credentials.Set(TokenKey, token);
            strUserInfo = new WechatUserInfo { openid = openId, nickname = nickname ?? "", headimgUrl = headUrl ?? "" }.json;
        }
        onLoginDone();
    }

    /// <summary>Runs the pending callback once.</summary>
    public static void onLoginDone()
    {
        var callback = onWxLogined;
        onWxLogined = null;
        callback?.Invoke();
    }
}
