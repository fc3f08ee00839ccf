/*
 * Turns the SDK's JSON text into a record through FromText, which never returns null or lets a
 * JsonException out. UpdateFlag reduces the raw flag to 0, 1 or 2, and CanUpdate, GetVersion and
 * GetDownurl depend on it.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Qv;

/// <summary>What the SDK says about a newer build of the application.</summary>
public sealed class UpdateInfo
{
    public enum UpdateFlags
    {
        None = 0,
        Force = 1,
        Optional = 2,
    }

    public string? server;
    public string? progressType;
    public string? flag;
    public string? downurl;
    public string? domain;
    public string? resultCode;
    public string? notifyIcon;
    public string? version;
    public string? tips = "";

    /// <summary>
    /// IncludeFields is essential: the data sits in public fields, which System.Text.Json skips by
    /// default.
    /// </summary>
    private static readonly JsonSerializerOptions s_Json = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    /// <summary>
    /// Exact text match: "1" and "2" count, while null, " 1" or "3" give 0. The numbers equal the
    /// UpdateFlags values.
    /// </summary>
    public int UpdateFlag => flag == "2" ? 2 : flag == "1" ? 1 : 0;

    public bool CanUpdate => UpdateFlag != 0 && !string.IsNullOrWhiteSpace(version) && !string.IsNullOrWhiteSpace(downurl);

    /// <summary>
    /// With flag "0" and version "1.5" this gives a blank, though the field still holds "1.5".
    /// </summary>
    public string GetVersion() => UpdateFlag != 0 ? version ?? "" : "";
    public string GetDownurl() => UpdateFlag != 0 ? downurl ?? "" : "";
    public string? GetServer() => server;
    public string? GetProgressType() => progressType;
    public string? GetDomain() => domain;
    public string? GetResultCode() => resultCode;
    public string? GetNotifyIcon() => notifyIcon;
    public string? GetTips() => tips;

    public override string ToString() => JsonSerializer.Serialize(this, s_Json);

    /// <summary>A blank text gives a record with nothing to update; so does text that is not such a record.</summary>
    public static UpdateInfo FromText(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return new UpdateInfo();
        try
        {
            // The JSON literal null deserializes to null, hence the fallback.
            return JsonSerializer.Deserialize<UpdateInfo>(text, s_Json) ?? new UpdateInfo();
        }
        catch (JsonException)
        {
            Engine.Log.Warning("ApkUpdate info is not an update record");
            return new UpdateInfo();
        }
    }
}
