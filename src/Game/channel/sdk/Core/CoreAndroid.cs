/*
 * Carries out the core module's operations on Android by passing them to AndroidBridge as an
 * operation name followed by positional arguments. CoreManager creates the object, holds it as a
 * CoreBase and reaches it through the virtual methods. Queries return the bridge's answer
 * directly, while configuration and account requests return nothing and are answered later through
 * CoreManager's callback methods. The class keeps no state of its own. Its few decisions are which
 * argument list to send in OpenFeedback and setGameSystemUrl, and the latter rests on
 * CompareVersions.
 */
namespace Qv;

public sealed class CoreAndroid : CoreBase
{
    /// <summary>
    /// Read again for each call instead of being stored, so this object never holds on to a bridge
    /// instance.
    /// </summary>
    private static AndroidBridge Bridge => AndroidBridge.Instance;

    public override void init() { }
    /// <summary>
    /// The quoted text selects the operation on the platform side and is not checked by the
    /// compiler. It can differ from the C# name (GetPackageName sends "getPkgName", SetLoginId
    /// sends "setAccountId"), so renaming a method here must leave the text alone.
    /// </summary>
    public override void OpenUserAgreement() => Bridge.CallFun("openUserAgreement");
    public override void OpenPrivacyPolicy() => Bridge.CallFun("openPrivacyPolicy");
    public override void OpenUserAgreementByWeb() => Bridge.CallFun("openUserAgreementByWeb");
    public override void OpenFeedback() => Bridge.CallFun("openFeedback");

    public override void OpenFeedback(string loginId, string title)
    {
        // A null or empty title selects the one-argument form, so the platform side receives no
        // title at all instead of a blank one.
        if (string.IsNullOrEmpty(title)) Bridge.CallFun("openFeedback", loginId);
        else Bridge.CallFun("openFeedback", loginId, title);
    }

    /// <summary>
    /// CoreManager hands these strings on unchecked, so replacing null here is what keeps the
    /// non-null return type true for its callers.
    /// </summary>
    public override string GetAppName() => Bridge.CallFun<string>("getAppName") ?? "";
    public override string GetChannel() => Bridge.CallFun<string>("getChannel") ?? "";
    public override string GetPrjid() => Bridge.CallFun<string>("getPrjid") ?? "";
    public override string GetAppid() => Bridge.CallFun<string>("getAppid") ?? "";
    public override string GetLsn() => Bridge.CallFun<string>("getLsn") ?? "";
    public override string GetImei() => Bridge.CallFun<string>("getImei") ?? "";
    public override string GetAppKey() => Bridge.CallFun<string>("getAppKey") ?? "";
    /// <summary>
    /// Numbers and flags come back exactly as the bridge gives them; unlike the strings, they get
    /// no fallback here.
    /// </summary>
    public override int GetNetState() => Bridge.CallFun<int>("getNetState");
    public override string GetPackageName() => Bridge.CallFun<string>("getPkgName") ?? "";
    public override string GetVerName() => Bridge.CallFun<string>("getVerName") ?? "";
    public override bool GetAuditSwitch() => Bridge.CallFun<bool>("getAuditSwitch");
    public override string GetCustomSwitch(string key) => Bridge.CallFun<string>("getCustomSwitch", key) ?? "";
    public override void OpenUrl(string url) => Bridge.CallFun("openUrl", url);
    /// <summary>
    /// Only starts the request. The outcome reaches CoreManager.GetGameConfigCallBack as text.
    /// </summary>
    public override void InitGameConfig(int version) => Bridge.CallFun("initGameConfig", version);
    public override string GetConfigValue(string key) => Bridge.CallFun<string>("getConfigValue", key) ?? "";
    public override string getUpdateInfo() => Bridge.CallFun<string>("getUpdateInfo") ?? "";
    public override void setIsShowLog(bool flag) => Bridge.CallFun("setLogFlag", flag);

    // The SDK knows the open id already: only the data goes.
    public override void ReportUserData(string openId, string json) => Bridge.CallFun("reportUserData", json);
    /// <summary>
    /// Returns nothing: CoreManager has queued the caller's callback under "getinfo" before this
    /// runs, and the reply is matched to it there.
    /// </summary>
    public override void GetReportUserData(string openId) => Bridge.CallFun("getReportUserData");

    /// <summary>
    /// The eleven values after the name are positional, in the same order as the parameters, so a
    /// reordering here would put data in the wrong slots without a compile error wherever
    /// neighbours share a type, as lv, level and gold do.
    /// </summary>
    public override void gameSystemLogin(string pwd, string email, string userName, int lv, int level, int gold, int accountType,
        string itemList, string wxId, string wxName, string wxHead, bool force) =>
        Bridge.CallFun("gameSystemLogin", pwd, email, userName, lv, level, gold, accountType, itemList, wxId, wxName, wxHead);

    /// <summary>
    /// Only loginId carries data. The other eleven arguments are constants that fill the remaining
    /// positions, so their number, types and order belong to the call.
    /// </summary>
    public override void gameSystemQuery(string loginId) =>
        Bridge.CallFun("gameSystemQuery", loginId, "", "", "", 0, 0, 0, 0, "", "", "", "");

    public override void gameSystemReport(string loginId, int lv, int level, int gold, string itemList, string goldLog, string toolLog) =>
        Bridge.CallFun("gameSystemReport", loginId, lv, level, gold, itemList, goldLog, toolLog);

    public override void gameSystemBind(string loginId, string accountId, string verifyCode, string accountHead, string accountName, int accountType) =>
        Bridge.CallFun("gameSystemBind", loginId, accountId, verifyCode, accountHead, accountName, accountType);

    /// <summary>
    /// Picks the call form by protocol version: "2" and "2.0" send the address alone, while "2.1"
    /// and "10.0" send the version too. A null version sorts below "2" and so also sends the
    /// address alone.
    /// </summary>
    public override void setGameSystemUrl(string url, string version)
    {
        // Gives the address exactly one form of ending, so "host/api" and "host/api/" reach the
        // platform alike. The url must not be null, since it is dereferenced here.
        if (!url.EndsWith('/')) url += "/";
        // Servers up to protocol 2 take the address alone.
        if (CompareVersions(version, "2") <= 0) Bridge.CallFun("setGameSystemUrl", url);
        else Bridge.CallFun("setGameSystemUrl", url, version);
    }

    /// <summary>Dotted versions compared part by part as numbers ("10.0" is above "2"); text that is not a version compares by characters.</summary>
    internal static int CompareVersions(string? a, string? b)
    {
        // Both texts must parse for the numeric comparison; if either fails, the two are compared
        // as plain text below.
        if (TryParts(a, out var pa) && TryParts(b, out var pb))
        {
            // Runs to the longer length, so extra parts of either version still count.
            for (int i = 0; i < Math.Max(pa.Length, pb.Length); i++)
            {
                // A missing part counts as 0, which makes "2" equal to "2.0" but lower than
                // "2.0.1".
                long x = i < pa.Length ? pa[i] : 0, y = i < pb.Length ? pb[i] : 0;
                // The first differing part decides: for "10.0" against "2", 10 > 2 settles it and
                // the rest is not looked at.
                if (x != y) return x.CompareTo(y);
            }
            return 0;
        }
        // Also takes null, which sorts before any text; two nulls are equal.
        return string.CompareOrdinal(a, b);
    }

    /// <summary>
    /// Succeeds only if every dot-separated piece is a plain run of digits that fits a long. Signs,
    /// inner spaces, empty pieces ("1..2") and overflow all fail. After a failure parts may be
    /// partly filled, so callers use it only on true.
    /// </summary>
    private static bool TryParts(string? text, out long[] parts)
    {
        // Null becomes one empty piece, which fails to parse, so null counts as "not a version"
        // and throws nothing. Blanks around the whole text are dropped.
        var pieces = (text ?? "").Trim().Split('.');
        parts = new long[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
            if (!long.TryParse(pieces[i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out parts[i])) return false;
        return true;
    }

    public override bool IsExistModule(string moduleName) => Bridge.CallFun<bool>("isExistModule", moduleName);
    public override void ShowQmDebugDialog() => Bridge.CallFun("showQmDebugDialog");
    public override void SetLoginId(string accountId) => Bridge.CallFun("setAccountId", accountId);
    public override string GetHostUrl(string host, string pro) => Bridge.CallFun<string>("getHostUrl", host, pro) ?? "";

    public override void OpenActivityPage() => Bridge.CallFun("openActivityPage");
    public override void OpenActivityNotice() => Bridge.CallFun("openActivityNotice");
    public override void OpenRank() => Bridge.CallFun("openRank");
    public override void OpenUserAgreementNoCompany() => Bridge.CallFun("openUserAgreementNoCompany");
    public override void OpenMarketPlus(string url, string param) => Bridge.CallFun("openMarketPlus", url, param);
    /// <summary>
    /// The spelling "sumbit" is part of the operation name sent to the bridge, as is "cancle" in
    /// CancleNotification; correcting it on this side alone would change which operation is asked
    /// for.
    /// </summary>
    public override void SumbitRankData(string userId, int level, int score, int usedCoins, int leftCoins) => Bridge.CallFun("sumbitRankData", userId, level, score, usedCoins, leftCoins);
    public override void SetGameName(string gameName) => Bridge.CallFun("setGameName", gameName);
    public override string GetCLsn() => Bridge.CallFun<string>("getCLsn") ?? "";
    public override string GetUuid() => Bridge.CallFun<string>("getUuid") ?? "";
    public override string GetImsi() => Bridge.CallFun<string>("getImsi") ?? "";
    public override string GetOaid() => Bridge.CallFun<string>("getOaid") ?? "";
    public override string GetAndroidId() => Bridge.CallFun<string>("getAndroidId") ?? "";
    public override int GetIsHarmonyOs() => Bridge.CallFun<int>("getIsHarmonyOs");
    public override void OpenInnerUrl(string url) => Bridge.CallFun("openInnerUrl", url);
    public override void OpenDialogWeb(string url, string title) => Bridge.CallFun("openDialogWeb", url, title);
    public override void OpenActivityWeb(string url, string title) => Bridge.CallFun("openActivityWeb", url, title);
    public override void CancleNotification(int id) => Bridge.CallFun("cancleNotification", id);
    public override void CloseAccount() => Bridge.CallFun("closeAccount");
    public override string getOpenGLVersion() => Bridge.CallFun<string>("getOpenGLVersion") ?? "";
    public override string getRkid() => Bridge.CallFun<string>("getRkid") ?? "";
    public override string getBuyChannel() => Bridge.CallFun<string>("getBuyChannel") ?? "";
    public override string getBuyUserId() => Bridge.CallFun<string>("getBuyUserId") ?? "";
    public override string getConfigLunetValue(string key) => Bridge.CallFun<string>("getConfigLunetValue", key) ?? "";
    public override bool IdentityCardVerification(string cardId) => Bridge.CallFun<bool>("identityCardVerification", cardId);
    public override bool GrantedPermission(string per) => Bridge.CallFun<bool>("grantedPermission", per);
    /// <summary>
    /// Gives no answer about the outcome; GrantedPermission is the query that returns a flag for a
    /// permission.
    /// </summary>
    public override void RequestPermission(string per) => Bridge.CallFun("requestPermissions", per);
    public override bool OpenNotificationSettings() => Bridge.CallFun<bool>("openNotificationSettings");
    public override int GetAuthState() => Bridge.CallFun<int>("authState");
    public override void SetAuthForceClose(bool isForce) => Bridge.CallFun("setAuthForceClose", isForce);
    public override void AuthCertify(string name, string cardId) => Bridge.CallFun("certification", name, cardId);
    public override void OpenWebGLGame(string url) => Bridge.CallFun("OpenWebGLGame", url);
    /// <summary>
    /// Adds a constant true as a third argument that callers cannot influence.
    /// </summary>
    public override void OpenClientCenter(string title, string loginId) => Bridge.CallFun("openClientCenter", title, loginId, true);
    public override string GetCity() => Bridge.CallFun<string>("getCity") ?? "";
    public override string GetIp() => Bridge.CallFun<string>("getIp") ?? "";
    public override void OpenQuestionnaire(string url) => Bridge.CallFun("openQuestionnaire", url);
}
