using System.Text.Json;
using Engine;

namespace Jx;

/// <summary>The parsed channel configuration file: the records, and the running channel's choice.</summary>
public sealed class GameConfigs
{
    internal static readonly JsonSerializerOptions s_Json = new() { IncludeFields = true, PropertyNameCaseInsensitive = false };

    private static ChannelConfig __defaultChannelConfig = new();
    private static ChannelConfig? channelCfg;

    static GameConfigs()
    {
        ProcessStatics.Register(static () =>
        {
            __defaultChannelConfig = new ChannelConfig();
            channelCfg = null;
        });
    }

    public ChannelConfig[] configs = Array.Empty<ChannelConfig>();
    private readonly Dictionary<string, ChannelConfig> dictConfigs = new(StringComparer.Ordinal);

    public static GameConfigs Parse(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var result = new GameConfigs();
        if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("configs", out var list) && list.ValueKind == JsonValueKind.Array)
            result.configs = list.Deserialize<ChannelConfig[]>(s_Json) ?? Array.Empty<ChannelConfig>();
        else if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException("the configuration is not a JSON object");
        else if (doc.RootElement.TryGetProperty("configs", out var other))
            throw new JsonException($"\"configs\" is a JSON {other.ValueKind}, not a list of records");
        result.configs = result.configs.Where(static c => c != null).ToArray();
        return result;
    }

    public Dictionary<string, ChannelConfig> getDictConfigs()
    {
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
        if (channelCfg != null) return channelCfg;
        string name = Platform.GetChannel() ?? "";
        var choice = getDictConfigs().TryGetValue(name, out var own) ? own : defaultChannelConfig;
        channelCfg = choice;
        Log.Info("@@@@@@@ set current config: channel " + name + " config : " + JsonSerializer.Serialize(choice, s_Json));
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
                Log.Info("@@@@@@@ set def config: " + JsonSerializer.Serialize(__defaultChannelConfig, s_Json));
                return __defaultChannelConfig;
            }
            return config.GetConfigOfChannel();
        }
    }
}
