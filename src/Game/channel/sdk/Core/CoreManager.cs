/*
 * Forwards the game's calls to the CoreBase object made by CreateInterface and pairs the
 * platform's later replies with the callbacks waiting for them. Configuration and update replies
 * have one callback slot each, which a newer callback overwrites. Account requests instead wait in
 * a first-in, first-out queue per tag, and ReportUserDataCallBack picks the queue by the tag in
 * the reply. Callbacks are stored before the request goes out and removed before they run, so a
 * reply during the call finds its callback and a callback may start a new request.
 */
using Engine;

namespace Qv;

/// <summary>
/// The SDK's core module: application information, switches and online configuration, update information,
/// policy pages and the publisher's account server. Also beats the layer's one-second task timer.
/// </summary>
public sealed class CoreManager : Extend.ModuleSingleton<CoreManager, CoreBase>
{
    public delegate void GameConfigCallback(bool ok);
    public delegate void ApkUpdateCallback(UpdateInfo info);
    /// <summary>
    /// Receives ok and json independently: ok can be true while json is blank, if the reply's
    /// payload was not valid JSON.
    /// </summary>
    public delegate void ReportUserDataCallback(bool ok, string json);

    /// <summary>
    /// Seconds left until the next heartbeat, counted down in OnUpdate.
    /// </summary>
    private float timer = 1.0f;
    private GameConfigCallback? getGameConfigCallFun;
    private ApkUpdateCallback? apkUpdateCallback;
    /// <summary>
    /// Keyed by the tag that opens a reply: "login", "report", "bind", "update" or "getinfo".
    /// Comparison is ordinal, so the tag must match exactly, including case.
    /// </summary>
    private readonly Dictionary<string, Queue<ReportUserDataCallback>> reportUserDataCallback = new(StringComparer.Ordinal);

    protected override CoreBase CreateInterface() => new CoreAndroid();
    protected override void InitInterface(CoreBase implementation) => implementation.init();

    protected override void OnUpdate()
    {
        // With updates 0.4 s apart the timer goes 0.6, 0.2, -0.2 and beats on the third.
        timer -= Time.DeltaTime;
        if (timer > 0f) return;
        Extend.TimerTask.HeartBeat();
        // Starts a full second again and drops the overshoot, so a long frame of 3 s gives one
        // beat, not three.
        timer = 1.0f;
    }

    // ---------- information and pages ----------

    public string GetAppName() => Interface.GetAppName();
    public string GetChannel() => Interface.GetChannel();
    public string GetPrjid() => Interface.GetPrjid();
    public string GetAppid() => Interface.GetAppid();
    public string GetAppKey() => Interface.GetAppKey();
    public string GetLsn() => Interface.GetLsn();
    public string GetImei() => Interface.GetImei();
    public int GetNetState() => Interface.GetNetState();
    public string GetPackageName() => Interface.GetPackageName();
    public string GetVerName() => Interface.GetVerName();
    public bool GetAuditSwitch() => Interface.GetAuditSwitch();
    public string GetCustomSwitch(string key) => Interface.GetCustomSwitch(key);
    public string GetConfigValue(string key) => Interface.GetConfigValue(key);
    public string GetHostUrl(string host, string pro) => Interface.GetHostUrl(host, pro);
    public bool IsExistModule(string moduleName) => Interface.IsExistModule(moduleName);
    public string GetItem(string key, string value) => Interface.GetItem(key, value);
    public void OpenUrl(string url) => Interface.OpenUrl(url);
    public void OpenUserAgreement() => Interface.OpenUserAgreement();
    public void OpenPrivacyPolicy() => Interface.OpenPrivacyPolicy();
    public void OpenUserAgreementByWeb() => Interface.OpenUserAgreementByWeb();
    public void OpenFeedback() => Interface.OpenFeedback();
    public void OpenFeedback(string loginId, string title) => Interface.OpenFeedback(loginId, title);
    public void ShowQmDebugDialog() => Interface.ShowQmDebugDialog();
    public void SetLoginId(string accountId) => Interface.SetLoginId(accountId);
    public void setIsShowLog(bool flag) => Interface.setIsShowLog(flag);

    // Platform services this game does not call.
    public void OpenActivityPage() => Interface.OpenActivityPage();
    public void OpenActivityNotice() => Interface.OpenActivityNotice();
    public void OpenRank() => Interface.OpenRank();
    public void OpenUserAgreementNoCompany() => Interface.OpenUserAgreementNoCompany();
    public void OpenMarketPlus(string url, string param) => Interface.OpenMarketPlus(url, param);
    public void SumbitRankData(string userId, int level, int score, int usedCoins, int leftCoins) => Interface.SumbitRankData(userId, level, score, usedCoins, leftCoins);
    public void SetGameName(string gameName) => Interface.SetGameName(gameName);
    public string GetCLsn() => Interface.GetCLsn();
    public string GetUuid() => Interface.GetUuid();
    public string GetImsi() => Interface.GetImsi();
    public string GetOaid() => Interface.GetOaid();
    public string GetAndroidId() => Interface.GetAndroidId();
    public int GetIsHarmonyOs() => Interface.GetIsHarmonyOs();
    public void OpenInnerUrl(string url) => Interface.OpenInnerUrl(url);
    public void OpenDialogWeb(string url, string title) => Interface.OpenDialogWeb(url, title);
    public void OpenActivityWeb(string url, string title) => Interface.OpenActivityWeb(url, title);
    public void CancleNotification(int id) => Interface.CancleNotification(id);
    public void CloseAccount() => Interface.CloseAccount();
    public string getOpenGLVersion() => Interface.getOpenGLVersion();
    public string getRkid() => Interface.getRkid();
    public string getBuyChannel() => Interface.getBuyChannel();
    public string getBuyUserId() => Interface.getBuyUserId();
    public string getConfigLunetValue(string key) => Interface.getConfigLunetValue(key);
    public bool IdentityCardVerification(string cardId) => Interface.IdentityCardVerification(cardId);
    public bool GrantedPermission(string per) => Interface.GrantedPermission(per);
    public void RequestPermission(string per) => Interface.RequestPermission(per);
    public bool OpenNotificationSettings() => Interface.OpenNotificationSettings();
    public int GetAuthState() => Interface.GetAuthState();
    public void SetAuthForceClose(bool isForce) => Interface.SetAuthForceClose(isForce);
    public void AuthCertify(string name, string cardId) => Interface.AuthCertify(name, cardId);
    public void OpenWebGLGame(string url) => Interface.OpenWebGLGame(url);
    public void OpenClientCenter(string title, string loginId) => Interface.OpenClientCenter(title, loginId);
    public string GetCity() => Interface.GetCity();
    public string GetIp() => Interface.GetIp();
    public void OpenQuestionnaire(string url) => Interface.OpenQuestionnaire(url);

    // ---------- online configuration ----------

    /// <summary>Fetches the online configuration; a newer request replaces an unanswered one.</summary>
    public void InitGameConfig(int version, GameConfigCallback? callback)
    {
        // Stored before the request so that a reply arriving during the call is not lost. A null
        // callback clears the slot, and the reply is then ignored.
        getGameConfigCallFun = callback;
        Interface.InitGameConfig(version);
    }

    /// <summary>
    /// Shares its slot with InitGameConfig, so calling this while a request is open redirects that
    /// request's reply. It serves one reply and must then be set again.
    /// </summary>
    public void SetOnNewConfigFectched(GameConfigCallback? callback) => getGameConfigCallFun = callback;

    /// <summary>Reply: "0" is success.</summary>
    public void GetGameConfigCallBack(string? text)
    {
        // Anything else, null included, is reported as a failure; the callback still runs.
        bool ok = text == "0";
        var callback = getGameConfigCallFun;
        // Cleared before the call, so a callback that starts another InitGameConfig keeps its new
        // registration.
        getGameConfigCallFun = null;
        callback?.Invoke(ok);
    }

    // ---------- update information ----------

    public UpdateInfo GetUpdateInfo()
    {
        // Asks for the information directly and returns it, without touching the callback used by
        // ApkUpdateCallBack.
        string text = Interface.getUpdateInfo();
        Engine.Log.Info("ApkUpdate coremanager info = " + text);
        // Never gives null: blank or malformed text yields an empty record whose CanUpdate is
        // false.
        var info = UpdateInfo.FromText(text);
        Engine.Log.Info("ApkUpdate UpdateInfo info = " + info.server);
        return info;
    }

    /// <summary>
    /// Only registers; it sends no request. The callback is used for one reply, and a later
    /// registration replaces it.
    /// </summary>
    public void SetApkUpdateInfoCallBack(ApkUpdateCallback? callback) => apkUpdateCallback = callback;

    public void ApkUpdateCallBack(string? text)
    {
        Engine.Log.Info("CoreManager ApkUpdateCallBack info = " + text);
        // Unreadable text still leads to a callback, with an empty record, so the waiting code is
        // not left hanging.
        var info = UpdateInfo.FromText(text);
        var callback = apkUpdateCallback;
        // Emptied first so that the callback can register itself again for the next reply.
        apkUpdateCallback = null;
        callback?.Invoke(info);
    }

    // ---------- account server ----------

    public void setGameSystemUrl(string url, string version) => Interface.setGameSystemUrl(url, version);

    /// <summary>
    /// Maps openId, name and headUrl to the implementation's wxId, wxName and wxHead. Password,
    /// email and user name are passed as constants, not taken from the caller.
    /// </summary>
    public void gameSystemLogin(string openId, string name, string headUrl, int accountType, int lv, int level, int gold,
        string itemList, bool force, ReportUserDataCallback? callback)
    {
        Queue("login", callback);
        Interface.gameSystemLogin("", "", "", lv, level, gold, accountType, itemList, openId, name, headUrl, force);
    }

    public void gameSystemQuery(string loginId, ReportUserDataCallback? callback)
    {
        // Shares the "login" queue with gameSystemLogin, so replies tagged "login" are handed out
        // in the order the two kinds of request were sent.
        Queue("login", callback);
        Interface.gameSystemQuery(loginId);
    }

    public void gameSystemReport(string loginId, int lv, int level, int gold, string itemList, ReportUserDataCallback? callback)
    {
        Queue("report", callback);
        // The last two arguments, goldLog and toolLog, are constants; callers of this method
        // cannot supply logs.
        Interface.gameSystemReport(loginId, lv, level, gold, itemList, "", "");
    }

    public void gameSystemBind(string loginId, string accountId, string verifyCode, string accountHead, string accountName,
        int accountType, ReportUserDataCallback? callback)
    {
        Queue("bind", callback);
        Interface.gameSystemBind(loginId, accountId, verifyCode, accountHead, accountName, accountType);
    }

    public void ReportUserData(string openId, string json, ReportUserDataCallback? callback)
    {
        // The queue tag is "update", not the method's name, because it has to equal the tag in the
        // reply.
        Queue("update", callback);
        Interface.ReportUserData(openId, json);
    }

    public void GetReportUserData(string openId, ReportUserDataCallback? callback)
    {
        Queue("getinfo", callback);
        Interface.GetReportUserData(openId);
    }

    /// <summary>How many requests of a tag wait for their reply.</summary>
    public int PendingReplies(string tag) => reportUserDataCallback.TryGetValue(tag, out var q) ? q.Count : 0;

    /// <summary>
    /// Must run before the matching Interface call; a reply that finds no queue entry is dropped.
    /// </summary>
    private void Queue(string tag, ReportUserDataCallback? callback)
    {
        if (!reportUserDataCallback.TryGetValue(tag, out var queue)) reportUserDataCallback[tag] = queue = new();
        // A request without a callback still takes its place, so later replies answer the right requests.
        queue.Enqueue(callback ?? s_Ignore);
    }

    /// <summary>
    /// Stands in for null in the queues, so the reply code can invoke whatever it takes out without
    /// a check.
    /// </summary>
    private static readonly ReportUserDataCallback s_Ignore = static (_, _) => { };

    /// <summary>Reply: tag "#" status "#" JSON; answers the oldest waiting request of the tag.</summary>
    public void ReportUserDataCallBack(string? text)
    {
        Engine.Log.Info("CoreManager GameParam ReportUserDataCallBack info = " + Redact.Secrets(text));
        if (text == null) return;
        // The limit of 3 keeps any "#" inside the JSON: login#true#{"c":"#fff"} splits into login,
        // true and {"c":"#fff"}.
        var parts = text.Split('#', 3);
        // A reply with fewer than three parts is dropped without taking anything from a queue, so
        // its request goes on waiting and PendingReplies still counts it.
        if (parts.Length < 3) return;
        // A payload that is not JSON is blanked but does not change the status, so a callback has
        // to check json even when ok is true.
        string json = parts[2].Length > 0 && ToolManager.IsJson(parts[2]) ? parts[2] : "";
        // Replies with an unknown tag, or beyond the number of requests sent, end here.
        if (!reportUserDataCallback.TryGetValue(parts[0], out var queue) || queue.Count == 0) return;
        // Only an explicit success counts: "login##" is no login.
        bool ok = parts[1] == "true";
        // The entry leaves the queue before it runs, so a callback that throws is not called again
        // for the next reply.
        queue.Dequeue().Invoke(ok, json);
    }
}
