/*
 * Sends statistics events to the Java side through AndroidBridge, by method name and argument
 * list. The TJCustomEvent overloads share one Java name, so only the arguments tell them apart.
 * Dictionaries are first converted with ToJavaMap, while the parameter setters pass on JSON text
 * built by TjManager. Operations not overridden here, such as the TjSend events, LoginPost and
 * SetTjExtraData, end in TjBase and send nothing.
 */
namespace Qv;

public sealed class TjAndroid : TjBase
{
    private static AndroidBridge Bridge => AndroidBridge.Instance;

    public override void init() { }
    public override void TJCustomEvent(string eventId) => Bridge.CallFun("TJCustomEvent", eventId);
    public override void TJCustomEvent(string eventId, string label) => Bridge.CallFun("TJCustomEvent", eventId, label);
    public override void TJCustomEvent(string eventId, IDictionary<string, string>? attributes) =>
        Bridge.CallFun("TJCustomEvent", eventId, AndroidBridge.ToJavaMap(attributes));
    public override void TJEventValue(string eventId, IDictionary<string, string>? attributes, int duration) =>
        Bridge.CallFun("TJEventValue", eventId, AndroidBridge.ToJavaMap(attributes), duration);
    public override void StartLevel(string level) => Bridge.CallFun("startLevel", level);
    public override void FinishLevel(string level, string score) => Bridge.CallFun("finishLevel", level, score);
    public override void FailLevel(string level, string score) => Bridge.CallFun("failLevel", level, score);
    public override void onPageStart(string sid) => Bridge.CallFun("onPageStart", sid);
    public override void onPageEnd(string sid) => Bridge.CallFun("onPageEnd", sid);
    public override void SetTjParameter(string json) => Bridge.CallFun("setTjParameter", json);
    /// <summary>
    /// The Java name is setTrackArtifact, not a recased form of the C# name, so renaming one must
    /// not touch the other.
    /// </summary>
    public override void SetTjArtifact(string json) => Bridge.CallFun("setTrackArtifact", json);
    public override void SetCommonParameter(string json) => Bridge.CallFun("setCommonParameter", json);
    public override void SetALiYunUpData(string data) => Bridge.CallFun("setALiYunUpData", data);
}
