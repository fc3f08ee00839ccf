/*
 * Defines the statistics operations behind TjManager with empty bodies, so an implementation
 * overrides just the events its platform can send. An event without an override disappears with no
 * error or log; TjWeb overrides nothing and so records nothing.
 */
namespace Qv;

/// <summary>The statistics module's operations; the base drops every event.</summary>
public class TjBase
{
    public virtual void init() { }
    public virtual void TJCustomEvent(string eventId) { }
    public virtual void TJCustomEvent(string eventId, string label) { }
    public virtual void TJCustomEvent(string eventId, string label, bool isRun) { }
    /// <summary>
    /// A literal null as the second argument does not compile, since it fits both this overload and
    /// the string label; cast it to choose one.
    /// </summary>
    public virtual void TJCustomEvent(string eventId, IDictionary<string, string>? attributes) { }
    public virtual void TJEventValue(string eventId, IDictionary<string, string>? attributes, int duration) { }
    public virtual void StartLevel(string level) { }
    public virtual void FinishLevel(string level, string score) { }
    public virtual void FailLevel(string level, string score) { }
    public virtual void onPageStart(string sid) { }
    public virtual void onPageEnd(string sid) { }
    public virtual void RkCallFunc(string funcName, string arg1, string arg2, string arg3) { }
    public virtual void TjSendShowEvent(string eventId, string val) { }
    public virtual void TjSendClickEvent(string eventId, string val) { }
    public virtual void TjSendVideoShowEvent(string val) { }
    public virtual void TjSendLevelEvent(string eventId, string val) { }
    public virtual void TjSendAccountEvent(string eventId, string val) { }
    public virtual void TjSendShareEvent(string eventId, string val) { }
    public virtual void TjSendTrackingEvent(string eventId, string val) { }
    public virtual void TjAppHomeShow(string val, bool isReportRegister) { }
    /// <summary>
    /// Takes a whole JSON object as text, such as {"level_id":"5"}; TjManager builds it for its
    /// level and activity setters.
    /// </summary>
    public virtual void SetTjParameter(string json) { }
    public virtual void SetTjArtifact(string json) { }
    public virtual void SetTjExtraData(string json) { }
    public virtual void LoginPost() { }
    public virtual void SetCommonParameter(string json) { }
    public virtual void SetALiYunUpData(string data) { }
    public virtual void OnHide() { }
    public virtual void OnShow() { }
}
