/*
 * Gives the game one entry point for statistics and forwards to the TjBase implementation, here
 * TjAndroid. Event, level and page methods pass their arguments straight through, while the
 * setters for level, activities, artifact, extra data and common parameters first build JSON text
 * by hand. Level and activities both go out through SetTjParameter, one key per call; attribute
 * sets go through ToJson.
 */
using System.Text;

namespace Qv;

/// <summary>The SDK's statistics module: events go out, nothing comes back.</summary>
public sealed class TjManager : Extend.ModuleSingleton<TjManager, TjBase>
{
    protected override TjBase CreateInterface() => new TjAndroid();
    protected override void InitInterface(TjBase implementation) => implementation.init();

    public void TJCustomEvent(string eventId) => Interface.TJCustomEvent(eventId);
    public void TJCustomEvent(string eventId, string label) => Interface.TJCustomEvent(eventId, label);
    public void TJCustomEvent(string eventId, IDictionary<string, string>? attributes) => Interface.TJCustomEvent(eventId, attributes);
    public void TJEventValue(string eventId, IDictionary<string, string>? attributes, int duration) =>
        Interface.TJEventValue(eventId, attributes, duration);
    public void StartLevel(string level) => Interface.StartLevel(level);
    public void FinishLevel(string level, string score) => Interface.FinishLevel(level, score);
    public void FailLevel(string level, string score) => Interface.FailLevel(level, score);
    public void onPageStart(string sid) => Interface.onPageStart(sid);
    public void onPageEnd(string sid) => Interface.onPageEnd(sid);
    public void RkCallFunc(string funcName, string arg1, string arg2, string arg3) => Interface.RkCallFunc(funcName, arg1, arg2, arg3);
    public void TjSendShowEvent(string eventId, string val) => Interface.TjSendShowEvent(eventId, val);
    public void TjSendClickEvent(string eventId, string val) => Interface.TjSendClickEvent(eventId, val);
    public void TjSendLevelEvent(string eventId, string val) => Interface.TjSendLevelEvent(eventId, val);
    public void TjSendAccountEvent(string eventId, string val) => Interface.TjSendAccountEvent(eventId, val);
    public void TjSendShareEvent(string eventId, string val) => Interface.TjSendShareEvent(eventId, val);
    public void TjSendTrackingEvent(string eventId, string val) => Interface.TjSendTrackingEvent(eventId, val);
    public void TjSendVideoShowEvent(string val) => Interface.TjSendVideoShowEvent(val);
    public void LoginPost() => Interface.LoginPost();
    public void SetALiYunUpData(string data) => Interface.SetALiYunUpData(data);

    /// <summary>
    /// Quotes the id as a JSON string, so 12 becomes {"level_id":"12"}. It is inserted as it
    /// stands, so it must hold no quote or backslash.
    /// </summary>
    public void SetTjLevelId(string id) => Interface.SetTjParameter("{\"level_id\":\"" + id + "\"}");

    /// <summary>The text goes in unquoted: it is already JSON (an array of activities).</summary>
    public void SetTjActivityProgress(string json) => Interface.SetTjParameter("{\"activities\":" + json + "}");

    public void SetTjArtifact(IEnumerable<KeyValuePair<string, string>>? attributes)
    {
        // With null or empty attributes the text is "{}" and any is false: it is still sent, but
        // not logged.
        string json = ToJson(attributes, out bool any);
        if (any) Extend.Log.Debug("TJ", "SetTjArtifact = " + json);
        Interface.SetTjArtifact(json);
    }

    public void SetTjExtraData(IEnumerable<KeyValuePair<string, string>>? attributes)
    {
        // Built like the artifact text, but TjAndroid has no override for SetTjExtraData, so there
        // the text goes no further than the debug log.
        string json = ToJson(attributes, out bool any);
        if (any) Extend.Log.Debug("TJ", "SetTjExtraData = " + json);
        Interface.SetTjExtraData(json);
    }

    public void SetCommonParameter(IEnumerable<KeyValuePair<string, string>>? attributes) =>
        Interface.SetCommonParameter(ToJson(attributes, out _));

    // The SDK takes the text as it is built here: values are not escaped.
    private static string ToJson(IEnumerable<KeyValuePair<string, string>>? map, out bool any)
    {
        // Each entry brings its own trailing comma: a=1 and b=2 grow to {"a":"1","b":"2", before
        // the last comma is cut and the brace closed. Entries keep the order of the sequence, a
        // repeated key is written again, and a null value becomes an empty string.
        var sb = new StringBuilder("{");
        any = false;
        if (map != null)
            foreach (var e in map)
            {
                any = true;
                sb.Append('"').Append(e.Key).Append("\":\"").Append(e.Value).Append("\",");
            }
        // Without the test on any, an empty map would lose its opening brace here instead of a
        // comma.
        if (any) sb.Length--;
        return sb.Append('}').ToString();
    }
}
