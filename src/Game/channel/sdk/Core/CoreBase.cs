/*
 * Defines the contract between CoreManager and a platform implementation: the manager calls
 * through this type, and CoreAndroid overrides the operations it supports. An operation that is
 * not overridden silently does nothing or returns the constant given here, so a forgotten override
 * shows up as a default answer and not as an error. A new operation therefore needs a virtual
 * method here, an override in CoreAndroid and a forwarding method in CoreManager.
 */
namespace Qv;

/// <summary>
/// The core module's operations; the base does nothing and answers defaults. Only the operations this game
/// reaches (and their close relatives) are carried.
/// </summary>
public class CoreBase
{
    /// <summary>
    /// Called by CoreManager.InitInterface right after the object is made, before the manager
    /// forwards other operations to it.
    /// </summary>
    public virtual void init() { }
    public virtual void OpenUserAgreement() { }
    public virtual void OpenPrivacyPolicy() { }
    public virtual void OpenUserAgreementByWeb() { }
    public virtual void OpenFeedback() { }
    /// <summary>
    /// Independent of the overload without arguments: neither calls the other, so an implementation
    /// has to override both.
    /// </summary>
    public virtual void OpenFeedback(string loginId, string title) { }
    /// <summary>
    /// Text queries promise a non-null string, and overrides have to keep to that.
    /// </summary>
    public virtual string GetAppName() => "";
    public virtual string GetChannel() => "";
    public virtual string GetPrjid() => "";
    public virtual string GetAppid() => "";
    public virtual string GetLsn() => "";
    public virtual string GetImei() => "";
    public virtual string GetAppKey() => "";
    /// <summary>
    /// The default is -1, not 0 as for the other int queries, so it can be told apart from a
    /// reported 0.
    /// </summary>
    public virtual int GetNetState() => -1;
    public virtual string GetPackageName() => "";
    public virtual string GetVerName() => "";
    /// <summary>
    /// Defaults to true, as IsExistModule does, whereas the identity, permission and notification
    /// queries default to false.
    /// </summary>
    public virtual bool GetAuditSwitch() => true;
    public virtual string GetCustomSwitch(string key) => "";
    public virtual void OpenUrl(string url) { }
    public virtual void InitGameConfig(int version) { }
    public virtual string GetConfigValue(string key) => "";
    public virtual string getUpdateInfo() => "";
    public virtual void setIsShowLog(bool flag) { }
    /// <summary>
    /// An override only sends the request; the reply goes to CoreManager.ReportUserDataCallBack.
    /// Here nothing is sent, so a callback queued by the manager would stay waiting.
    /// </summary>
    public virtual void ReportUserData(string openId, string json) { }
    public virtual void GetReportUserData(string openId) { }
    public virtual void gameSystemLogin(string pwd, string email, string userName, int lv, int level, int gold, int accountType,
        string itemList, string wxId, string wxName, string wxHead, bool force) { }
    public virtual void gameSystemQuery(string loginId) { }
    public virtual void gameSystemReport(string loginId, int lv, int level, int gold, string itemList, string goldLog, string toolLog) { }
    public virtual void gameSystemBind(string loginId, string accountId, string verifyCode, string accountHead, string accountName, int accountType) { }
    public virtual void setGameSystemUrl(string url, string version) { }
    public virtual bool IsExistModule(string moduleName) => true;
    public virtual void ShowQmDebugDialog() { }
    public virtual void SetLoginId(string accountId) { }
    public virtual string GetHostUrl(string host, string pro) => "";
    /// <summary>
    /// Hands the caller's own value back whatever the key. CoreAndroid does not override it, so
    /// CoreManager.GetItem gives the same result.
    /// </summary>
    public virtual string GetItem(string key, string value) => value;

    // Platform services this game does not call.
    public virtual void OpenActivityPage() { }
    public virtual void OpenActivityNotice() { }
    public virtual void OpenRank() { }
    public virtual void OpenUserAgreementNoCompany() { }
    public virtual void OpenMarketPlus(string url, string param) { }
    public virtual void SumbitRankData(string userId, int level, int score, int usedCoins, int leftCoins) { }
    public virtual void SetGameName(string gameName) { }
    public virtual string GetCLsn() => "";
    public virtual string GetUuid() => "";
    public virtual string GetImsi() => "";
    public virtual string GetOaid() => "";
    public virtual string GetAndroidId() => "";
    public virtual int GetIsHarmonyOs() => 0;
    public virtual void OpenInnerUrl(string url) { }
    public virtual void OpenDialogWeb(string url, string title) { }
    public virtual void OpenActivityWeb(string url, string title) { }
    public virtual void CancleNotification(int id) { }
    public virtual void CloseAccount() { }
    public virtual string getOpenGLVersion() => "";
    public virtual string getRkid() => "";
    public virtual string getBuyChannel() => "";
    public virtual string getBuyUserId() => "";
    public virtual string getConfigLunetValue(string key) => "";
    /// <summary>
    /// False without looking at cardId, so an implementation that lacks the check never reports a
    /// card as verified.
    /// </summary>
    public virtual bool IdentityCardVerification(string cardId) => false;
    public virtual bool GrantedPermission(string per) => false;
    public virtual void RequestPermission(string per) { }
    public virtual bool OpenNotificationSettings() => false;
    public virtual int GetAuthState() => 0;
    public virtual void SetAuthForceClose(bool isForce) { }
    public virtual void AuthCertify(string name, string cardId) { }
    public virtual void OpenWebGLGame(string url) { }
    public virtual void OpenClientCenter(string title, string loginId) { }
    public virtual string GetCity() => "";
    public virtual string GetIp() => "";
    public virtual void OpenQuestionnaire(string url) { }
}
