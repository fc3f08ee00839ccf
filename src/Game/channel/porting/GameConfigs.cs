/*
 * Turns the channel configuration text into records and picks the one for the running channel.
 * `Parse` fills `configs`, which is indexed by channel name on first lookup; the choice falls from
 * the channel's own record to the one named "def", then to a built-in default. That choice is
 * cached in per-world state, not in the instance. Most readers can go through the static
 * `channelConfig`, which hands out the built-in default until the configuration has loaded.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;
using Engine;

namespace Jx;

/// <summary>The parsed channel configuration file: the records, and the running channel's choice.</summary>
public sealed class GameConfigs
{
    // Each world keeps its own, as each run of the program would.
    private sealed class ConfigStatics
    {
        private static readonly WorldLocal<ConfigStatics> s_World = new(static () => new ConfigStatics());
        public static ConfigStatics Current => s_World.Value;
        public ChannelConfig __defaultChannelConfig = new();
        public ChannelConfig? channelCfg;
    }

    private static ChannelConfig __defaultChannelConfig { get => ConfigStatics.Current.__defaultChannelConfig; set => ConfigStatics.Current.__defaultChannelConfig = value; }
    private static ChannelConfig? channelCfg { get => ConfigStatics.Current.channelCfg; set => ConfigStatics.Current.channelCfg = value; }

    public ChannelConfig[] configs = Array.Empty<ChannelConfig>();
    private readonly Dictionary<string, ChannelConfig> dictConfigs = new(StringComparer.Ordinal);

    /// <summary>
    /// Reads the file's records. A member of the wrong JSON type is dropped alone (it keeps its default) with a
    /// log line naming it; an entry that is not an object is skipped the same way.
    /// </summary>
    public static GameConfigs Parse(string text)
    {
        // Malformed text throws JsonException, as does a root that is not an object, so callers
        // handle one exception type for both. The kind is checked before the lookup because
        // TryGetProperty throws InvalidOperationException on other kinds.
        using var doc = JsonDocument.Parse(text);
        var result = new GameConfigs();
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the configuration is not a JSON object");
        if (!doc.RootElement.TryGetProperty("configs", out var list)) return result;
        if (list.ValueKind != JsonValueKind.Array)
        {
            Log.Warning($"gameconfig: \"configs\" is a JSON {list.ValueKind}, not a list of records; no channel record is used");
            return result;
        }
        var records = new List<ChannelConfig>();
        int index = 0;
        foreach (var entry in list.EnumerateArray())
        {
            if (entry.ValueKind == JsonValueKind.Object) records.Add(ReadRecord(entry, index));
            else Log.Warning("gameconfig: configs[" + index + "] is not an object and is skipped");
            // Skipped entries count too, so log lines give the position in the file: in [{}, 5,
            // {}] the last entry is reported as configs[2] though it becomes the second record.
            index++;
        }
        result.configs = records.ToArray();
        return result;
    }

    private static ChannelConfig ReadRecord(JsonElement entry, int index)
    {
        var record = new ChannelConfig();
        foreach (var member in entry.EnumerateObject())
        {
            // Members match public fields by exact, case-sensitive name, so renaming a field of
            // `ChannelConfig` changes the file format. Unknown members are ignored without a log
            // line, and a repeated member's last valid value wins.
            var field = typeof(ChannelConfig).GetField(member.Name);
            if (field == null) continue;
            object? value = ReadValue(member.Value, field.FieldType);
            // Null means "unusable" here. A JSON null ends up here as well, so it cannot overwrite
            // a text field's default.
            if (value == null)
            {
                Log.Warning("gameconfig: configs[" + index + "]." + member.Name + " is not a " + TypeWord(field.FieldType) + " and keeps its default");
                continue;
            }
            field.SetValue(record, value);
        }
        return record;
    }

    private static object? ReadValue(JsonElement v, Type type)
    {
        if (type == typeof(bool)) return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : null;
        // Fractions and out-of-range numbers are refused, not rounded or clipped: 1.5 and
        // 3000000000 both give null.
        if (type == typeof(int)) return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : null;
        if (type == typeof(string)) return v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        // A field of a new type needs its own branch here, or its members are always dropped;
        // `TypeWord` and `LogForm` list the types too.
        return null;
    }

    private static string TypeWord(Type type) => type == typeof(bool) ? "bool" : type == typeof(int) ? "32-bit integer" : "text";

    public Dictionary<string, ChannelConfig> getDictConfigs()
    {
        // The index is built once, so changes to `configs` after that are not seen. Records with a
        // blank channel are left out, and of two with the same channel the later one wins.
        if (configs.Length > 0 && dictConfigs.Count == 0)
        {
            foreach (var c in configs)
                if (!string.IsNullOrWhiteSpace(c.channel)) dictConfigs[c.channel] = c;
        }
        return dictConfigs;
    }

    public ChannelConfig defaultChannelConfig => getDictConfigs().TryGetValue("def", out var def) ? def : __defaultChannelConfig;

    public static ChannelConfig BuiltInDefault => __defaultChannelConfig;

    /// <summary>The running channel's record, chosen once per process; never null.</summary>
    public ChannelConfig GetConfigOfChannel()
    {
        // The cache is shared by all instances in the world, so parsing another configuration does
        // not change a choice already made.
        if (channelCfg != null) return channelCfg;
        // A dictionary lookup throws on a null key, hence the fallback.
        string name = Platform.GetChannel() ?? "";
        var choice = getDictConfigs().TryGetValue(name, out var own) ? own : defaultChannelConfig;
        channelCfg = choice;
        Log.Info("@@@@@@@ set current config: channel " + name + " config : " + LogForm(choice));
        return choice;
    }

    public static ChannelConfig channelConfig
    {
        get
        {
            if (channelCfg != null) return channelCfg;
            var config = GameCtrl.gameConfigIfLoaded;
            if (config == null)
            {
                Log.Info("@@@@@@@ set def config: " + LogForm(__defaultChannelConfig));
                // This default is not cached in `channelCfg`, so the first read after loading
                // still makes the real choice. Code that keeps the returned record from an early
                // read would miss it.
                return __defaultChannelConfig;
            }
            return config.GetConfigOfChannel();
        }
    }

    /// <summary>
    /// A record as JSON for the log, its fields in declaration order. Written by hand: the serializer's first use
    /// (its options and converters) costs a loading frame 15 ms.
    /// </summary>
    internal static string LogForm(ChannelConfig record)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // The inner scope matters: disposing the writer flushes its pending bytes, and reading the
        // buffer before that would lose them.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var field in typeof(ChannelConfig).GetFields())
                switch (field.GetValue(record))
                {
                    case bool b: writer.WriteBoolean(field.Name, b); break;
                    case int i: writer.WriteNumber(field.Name, i); break;
                    case string text: writer.WriteString(field.Name, text); break;
                    // A null text field lands here, since the type patterns above do not match
                    // null.
                    default: writer.WriteNull(field.Name); break;
                }
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
