namespace Qv;

/// <summary>
/// The core module's operations; the base does nothing and answers defaults. Only the operations this game
/// reaches (and their close relatives) are carried.
/// </summary>
public class CoreBase
{
    public virtual void init() { }
    public virtual void OpenUserAgreement() { }
    public virtual void OpenPrivacyPolicy() { }
    public virtual void OpenUserAgreementByWeb() { }
    public virtual void OpenFeedback() { }
    public virtual void OpenFeedback(string loginId, string title) { }
    public virtual string GetAppName() => "";
    public virtual string GetChannel() => "";
    public virtual string GetPrjid() => "";
    public virtual string GetAppid() => "";
    public virtual string GetLsn() => "";
    public virtual string GetImei() => "";
    public virtual string GetAppKey() => "";
    public virtual int GetNetState() => -1;
    public virtual string GetPackageName() => "";
    public virtual string GetVerName() => "";
    public virtual bool GetAuditSwitch() => true;
    public virtual string GetCustomSwitch(string key) => "";
    public virtual void OpenUrl(string url) { }
    public virtual void InitGameConfig(int version) { }
    public virtual string GetConfigValue(string key) => "";
    public virtual string getUpdateInfo() => "";
    public virtual void setIsShowLog(bool flag) { }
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
    public virtual string GetItem(string key, string value) => value;
}
