using System.Text.Json;
using Engine;
using Qv;

namespace Jx;

/// <summary>
/// The account layer over the publisher's account server: guest and WeChat login, WeChat binding and the data
/// report. The server's login id is kept in the device preferences and handed to the SDK.
/// </summary>
public sealed class MyQvManager : SingletonComponent<MyQvManager>
{
    public const string LoginIdKey = "QvLoginId";
    public const string NickNameKey = "wx_nike_name";
    public const string IconKey = "Qv_wx_icon";
    public const string LoginTypeKey = "Qv_Login_Type";
    public const string ServerVersion = "3";

    // Each world keeps its own, as each run of the program would.
    private sealed class QvStatics
    {
        private static readonly WorldLocal<QvStatics> s_World = new(static () => new QvStatics());
        public static QvStatics Current => s_World.Value;
        public string AccountServerUrl = "https://account.oxygenplanets.example/gamesystem";
    }

    /// <summary>The account server's base address (a setting of the build).</summary>
    public static string AccountServerUrl { get => QvStatics.Current.AccountServerUrl; set => QvStatics.Current.AccountServerUrl = value; }

    public delegate void LoginCallback(bool success, string message);

    /// <summary>The stored login id; empty when this device never logged in. Setting it saves at once.</summary>
    public static string loginId
    {
        get => World.Current.Preferences.GetString(LoginIdKey, "");
        set
        {
            World.Current.Preferences.SetString(LoginIdKey, value ?? "");
            World.Current.Preferences.Save();
        }
    }

    private static void Debug(string text) => GameCtrl.inst.MyDebug(text);

    public void Init()
    {
        CoreManager.Instance.setGameSystemUrl(AccountServerUrl, ServerVersion);
        Debug("init QvMANAGER");
        string id = loginId;
        if (!string.IsNullOrEmpty(id)) CoreManager.Instance.SetLoginId(id);
    }

    public void Login(bool isWeChat, LoginCallback? callback)
    {
        if (isWeChat) LoginWeChat(callback);
        else LoginNormal(callback);
    }

    public void LoginNormal(LoginCallback? callback)
    {
        CoreManager.Instance.gameSystemLogin("", "", "", (int)AccountType.Travel, 0, 0, 0, "", true, (ok, reply) =>
        {
            Debug("GameParam OnClickSystemLogin info = " + Redact.Secrets(reply));
            if (ok && TakeLoginId(reply))
            {
                Debug("login succ：" + Redact.Secrets(reply));
                SaveServerToLoacal(reply);
                callback?.Invoke(true, "登录成功");
                return;
            }
            Debug("login fail！");
            callback?.Invoke(false, "登录失败");
        });
    }

    public void LoginWeChat(LoginCallback? callback)
    {
        SocialManager.Instance.GetUserInfo((int)LoginType.TYPE_WX, (gotInfo, info) =>
        {
            if (!gotInfo)
            {
                callback?.Invoke(false, "获取用户信息失败，请重试!");
                return;
            }
            if (string.IsNullOrEmpty(info.openid))
            {
                Debug("get fail OpenID");
                callback?.Invoke(false, "获取微信信息失败");
                return;
            }
            CoreManager.Instance.gameSystemLogin(info.openid, info.nickname, info.headimgUrl, (int)AccountType.WeChat, 0, 0, 0, "", true, (ok, reply) =>
            {
                Debug("GameParam OnClickSystemLogin info = " + Redact.Secrets(reply));
                if (ok && TakeLoginId(reply))
                {
                    SaveServerToLoacal(reply);
                    KeepWeChatProfile(info);
                    Debug("wechat login succ：" + Redact.Secrets(reply));
                    callback?.Invoke(true, "登录成功");
                    return;
                }
                Debug("wechat login fail ！");
                callback?.Invoke(false, "登录失败");
            });
        });
    }

    public void BindWxLogin(Action<bool, string>? callback)
    {
        SocialManager.Instance.GetUserInfo((int)LoginType.TYPE_WX, (gotInfo, info) =>
        {
            if (!gotInfo)
            {
                Debug("获取用户信息失败！" + (gotInfo ? "True" : "False"));
                callback?.Invoke(false, "");
                return;
            }
            if (string.IsNullOrEmpty(info.openid))
            {
                Debug("get fail OpenID");
                return;
            }
            CoreManager.Instance.gameSystemBind(loginId, info.openid, "", info.headimgUrl, info.nickname, (int)AccountType.WeChat, (ok, reply) =>
            {
                Debug("GameParam gameSystemBind info = " + Redact.Secrets(reply));
                if (!ok)
                {
                    callback?.Invoke(false, "");
                    Debug("绑定失败！");
                    return;
                }
                var prefs = World.Current.Preferences;
                if (string.IsNullOrEmpty(prefs.GetString(NickNameKey, ""))) prefs.SetString(NickNameKey, info.nickname);
                prefs.SetInt(LoginTypeKey, 1);
                Debug("绑定成功：" + Redact.Secrets(reply));
                callback?.Invoke(true, reply);
                prefs.SetString(IconKey, info.headimgUrl);
                prefs.Save();
            });
        });
    }

    /// <summary>Reports the player's data; a refused report is sent again at once, five times at most.</summary>
    public void GameSystemReport(string? mjsonData)
    {
        if (string.IsNullOrEmpty(mjsonData)) return;
        // The login id identifies the account: the log only says whether there is one.
        Debug("openID:" + (string.IsNullOrEmpty(loginId) ? "" : "***") + "，json>>>" + Redact.Secrets(mjsonData));
        Report(mjsonData, 5);
    }

    private void Report(string data, int budget)
    {
        CoreManager.Instance.gameSystemReport(loginId, 0, 0, 0, data, (ok, reply) =>
        {
            if (ok)
            {
                Debug("succ---result：" + Redact.Secrets(reply));
                return;
            }
            Debug("fail---result：" + Redact.Secrets(reply));
            if (budget >= 1) Report(data, budget - 1);
        });
    }

    /// <summary>Writes the reply and its item list to the log; nothing is stored.</summary>
    public void SaveServerToLoacal(string json)
    {
        Debug("JSON>>>>" + Redact.Secrets(json));
        Debug("jd=>" + GetSaveJson(json));
    }

    /// <summary>The reply's "body"/"player"/"itemList" as JSON text; empty when it has none.</summary>
    public string GetSaveJson(string json) => Player(json, out var player) && player.TryGetProperty("itemList", out var items) ? items.GetRawText() : "";

    /// <summary>The reply's login id as text (a number counts); empty when it has none.</summary>
    public string GetLoginId(string json)
    {
        if (!Player(json, out var player) || !player.TryGetProperty("loginId", out var id)) return "";
        return id.ValueKind switch
        {
            JsonValueKind.String => id.GetString() ?? "",
            JsonValueKind.Number => id.GetRawText(),
            _ => "",
        };
    }

    private static bool Player(string json, out JsonElement player)
    {
        player = default;
        if (!ToolManager.IsJson(json)) return false;
        using var doc = JsonDocument.Parse(json);
        if (!doc.RootElement.TryGetProperty("body", out var body) || body.ValueKind != JsonValueKind.Object) return false;
        if (!body.TryGetProperty("player", out var p) || p.ValueKind != JsonValueKind.Object) return false;
        player = p.Clone();
        return true;
    }

    // A success reply without a login id is no login: nothing would identify the account later.
    private bool TakeLoginId(string reply)
    {
        string id = GetLoginId(reply);
        if (string.IsNullOrEmpty(id)) return false;
        loginId = id;
        CoreManager.Instance.SetLoginId(id);
        return true;
    }

    private static void KeepWeChatProfile(SocialUserInfo info)
    {
        var prefs = World.Current.Preferences;
        if (string.IsNullOrEmpty(prefs.GetString(NickNameKey, ""))) prefs.SetString(NickNameKey, info.nickname);
        prefs.SetString(IconKey, info.headimgUrl);
        prefs.Save();
    }
}
