using System.Globalization;
using System.Text.Json;
using Engine;

namespace Platform.Desktop;

/// <summary>
/// Desktop stand-in for the remote-configuration service. It serves no remote values; a tester flips
/// switches through <c>remote-variables.json</c> in the data folder (an object of key to value), and tests
/// set overrides in code. Readiness is scripted: at once, after a number of host frames, or never.
/// </summary>
/// <remarks>
/// An override is checked against the type of the getter that reads it, not against the key's prefix:
/// the getter is what the game actually expects. A mismatch keeps the caller's default and is logged
/// once per key. Main thread only.
/// </remarks>
public sealed class RemoteVariablesService : IRemoteVariables
{
    public const string OverridesFileName = "remote-variables.json";

    private const int MaxLoggedValueLength = 80;

    // Testers edit this file by hand: be lenient with comments and trailing commas.
    private static readonly JsonDocumentOptions s_JsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private readonly Dictionary<string, JsonElement> m_Overrides = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_WarnedKeys = new(StringComparer.Ordinal);
    private readonly bool m_NeverReady;
    private int m_FramesLeft;

    /// <param name="readiness">When the service becomes ready; ready at once by default.</param>
    /// <param name="dataFolder">Folder holding <see cref="OverridesFileName"/>; null for no overrides.</param>
    public RemoteVariablesService(RemoteVariablesReadiness readiness = default, string? dataFolder = null)
    {
        m_NeverReady = readiness.IsNever;
        m_FramesLeft = readiness.Frames;
        IsReady = !m_NeverReady && m_FramesLeft == 0;
        if (dataFolder != null)
            LoadOverrides(dataFolder);
    }

    public bool IsReady { get; private set; }

    public event Action? Ready;

    /// <summary>The overrides currently held, served only once the service is ready.</summary>
    public IReadOnlyDictionary<string, JsonElement> Overrides => m_Overrides;

    /// <summary>Called by the host once per frame; the frame that completes the count raises <see cref="Ready"/>.</summary>
    public void Tick()
    {
        if (IsReady || m_NeverReady)
            return;
        if (--m_FramesLeft > 0)
            return;
        MakeReady();
    }

    /// <summary>Makes the service ready now, whatever its readiness mode; does nothing when already ready.</summary>
    public void MakeReady()
    {
        if (IsReady)
            return;
        IsReady = true;

        // Raised once only: release the subscribers first, so a handler that unsubscribes itself
        // (or subscribes again) inside the call changes nothing here.
        var handlers = Ready;
        Ready = null;
        if (handlers == null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                // One faulty listener must not keep the others waiting for a notification that never repeats.
                Log.Error($"Remote variables: a Ready handler failed: {e}");
            }
        }
    }

    public bool GetBool(string key, bool defaultValue)
    {
        if (!TryGetOverride(key, out var value))
            return defaultValue;
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            return value.GetBoolean();
        WarnWrongType(key, "bool", value, defaultValue ? "true" : "false");
        return defaultValue;
    }

    public int GetInt(string key, int defaultValue)
    {
        if (!TryGetOverride(key, out var value))
            return defaultValue;
        if (TryReadInt(value, out int result))
            return result;
        WarnWrongType(key, "int", value, defaultValue.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    public double GetDouble(string key, double defaultValue)
    {
        if (!TryGetOverride(key, out var value))
            return defaultValue;
        // A number beyond the double range parses as infinity; no tuning value means that.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double result) && double.IsFinite(result))
            return result;
        WarnWrongType(key, "double", value, defaultValue.ToString("R", CultureInfo.InvariantCulture));
        return defaultValue;
    }

    /// <summary>
    /// Replaces every override with the content of <see cref="OverridesFileName"/> in
    /// <paramref name="dataFolder"/>. A missing file means no overrides; an unreadable or malformed one
    /// is logged as one error and also means no overrides. Never throws for the file's content.
    /// </summary>
    public void LoadOverrides(string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        m_Overrides.Clear();
        m_WarnedKeys.Clear();

        string path = Path.Combine(dataFolder, OverridesFileName);
        if (Directory.Exists(path))
        {
            Log.Error($"Remote variables: \"{path}\" is a folder, not a file; no overrides are used.");
            return;
        }
        if (!File.Exists(path))
            return;

        string text;
        try
        {
            // ReadAllText drops a byte-order mark, which hand-edited files often carry.
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"Remote variables: cannot read \"{path}\": {e.Message} No overrides are used.");
            return;
        }

        var loaded = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        try
        {
            using var document = JsonDocument.Parse(text, s_JsonOptions);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Remote variables: \"{path}\" must hold a JSON object of key to value, not {Describe(root.ValueKind)}. No overrides are used.");
                return;
            }
            foreach (var property in root.EnumerateObject())
            {
                if (loaded.ContainsKey(property.Name))
                    Log.Warning($"Remote variables: key \"{property.Name}\" appears more than once in \"{path}\"; the last value is used.");
                loaded[property.Name] = property.Value.Clone();
            }
        }
        catch (JsonException e)
        {
            Log.Error($"Remote variables: \"{path}\" is not valid JSON: {e.Message} No overrides are used.");
            return;
        }

        foreach (var (key, value) in loaded)
            m_Overrides[key] = value;
        Log.Info($"Remote variables: {m_Overrides.Count} override(s) loaded from \"{path}\"");
    }

    public void SetOverride(string key, JsonElement value)
    {
        ArgumentNullException.ThrowIfNull(key);
        m_Overrides[key] = value.Clone();
        m_WarnedKeys.Remove(key);
    }

    /// <summary>Sets an override from a plain value (bool, number, text, null, ...), stored as its JSON form.</summary>
    public void SetOverride(string key, object? value)
    {
        if (value is JsonElement element)
        {
            SetOverride(key, element);
            return;
        }
        SetOverride(key, JsonSerializer.SerializeToElement(value, value?.GetType() ?? typeof(object)));
    }

    public bool RemoveOverride(string key)
    {
        m_WarnedKeys.Remove(key);
        return m_Overrides.Remove(key);
    }

    public void ClearOverrides()
    {
        m_Overrides.Clear();
        m_WarnedKeys.Clear();
    }

    private bool TryGetOverride(string key, out JsonElement value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!IsReady)
        {
            value = default;
            return false;
        }
        return m_Overrides.TryGetValue(key, out value);
    }

    private static bool TryReadInt(JsonElement value, out int result)
    {
        result = 0;
        if (value.ValueKind != JsonValueKind.Number)
            return false;
        if (value.TryGetInt32(out result))
            return true;
        // 5.0 and 1e3 are whole numbers too; decimal keeps them exact where double would round.
        if (value.TryGetDecimal(out decimal number)
            && number == decimal.Truncate(number)
            && number >= int.MinValue && number <= int.MaxValue)
        {
            result = (int)number;
            return true;
        }
        result = 0;
        return false;
    }

    private void WarnWrongType(string key, string expected, JsonElement value, string defaultText)
    {
        if (!m_WarnedKeys.Add(key))
            return;
        string raw = value.GetRawText();
        if (raw.Length > MaxLoggedValueLength)
            raw = string.Concat(raw.AsSpan(0, MaxLoggedValueLength), "...");
        Log.Warning($"Remote variables: override of \"{key}\" must be {Article(expected)} {expected}, not {raw}; the default {defaultText} is used.");
    }

    private static string Article(string typeName) => typeName == "int" ? "an" : "a";

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a bool",
        JsonValueKind.Null => "null",
        _ => kind.ToString(),
    };
}
