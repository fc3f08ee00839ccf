/*
 * Follows start-up from the configuration file to the switches it sets. StartWorld writes the
 * given text into temporary streaming assets, builds the SdkWorld on them and sets the channel
 * name and project id, all of which must be in place before LoadGame runs. Load then starts the
 * game, steps a few frames and returns the record chosen for the running channel. Tests compare
 * that record, the static flags on GameCtrl and GameTest, and the logged lines.
 */
using Engine;
using Game.Tests.Support;
using Jx;
using Platform;
using Game.Tests.Channel.Sdk;

namespace Game.Tests.Channel;

public sealed class ChannelStartupTests
{
    /// <summary>
    /// Each record has its own contact_us, which tells the tests which one was chosen. The two
    /// oppo_cn records set different skip switches, so a mix of both would show. The unknown field
    /// must be tolerated.
    /// </summary>
    private const string c_Records = """
        { "configs": [
          { "channel": "def", "contact_us": "def" },
          { "channel": "oppo_cn", "contact_us": "first", "skipAd": true },
          { "channel": "oppo_cn", "contact_us": "second", "skipPlaqueAd": true, "unknown": 3 },
          { "channel": "", "contact_us": "blank", "tool": true },
          { "channel": "plain", "contact_us": "plain", "tool": true, "skipBanner": true, "skipLoadmsg": true }
        ] }
        """;

    /// <summary>A world whose streaming assets hold the given configuration text (no file when null).</summary>
    private sealed class StartWorld : IDisposable
    {
        public StartWorld(string? config, string? channel = "desktop", string? projectId = "0")
        {
            // The folder is created even without a configuration, so that case lacks only the
            // file.
            var assets = new TempAssets("oxygen").Folder("StreamingAssets");
            if (config != null) assets.Write("StreamingAssets/" + GameCtrl.ConfigFileName, config);
            W = new SdkWorld(assets);
            PlatformServices.Channel.ChannelName = channel;
            PlatformServices.Channel.ProjectId = projectId;
        }

        public SdkWorld W { get; }

        /// <summary>
        /// Fails unless the callback has run exactly once within three frames, so a test using it
        /// also checks that start-up finishes.
        /// </summary>
        public ChannelConfig Load()
        {
            int called = 0;
            GameCtrl.inst.LoadGame(() => called++);
            W.Step(3);
            Assert.Equal(1, called);
            return GameCtrl.inst.gameConfig!.GetConfigOfChannel();
        }

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// The record needs an exact name, but the oppo flag only needs "oppo" within it. So "my-oppo"
    /// finds no record and gets def, yet still counts as oppo, while "OPPO_CN" matches neither way.
    /// </summary>
    [Theory]
    [InlineData("oppo_cn", "second", true)]   // the later of two records with one name
    [InlineData("OPPO_CN", "def", false)]     // the oppo rule is case-sensitive
    [InlineData("my-oppo", "def", true)]
    [InlineData("", "def", false)]            // the blank record serves nobody
    [InlineData(null, "def", false)]
    [InlineData("plain", "plain", false)]
    public void The_running_channel_gets_its_own_record_or_def(string? channel, string contact, bool oppo)
    {
        using var s = new StartWorld(c_Records, channel);
        var record = s.Load();
        Assert.Equal(contact, record.contact_us);
        Assert.Equal(oppo, GameCtrl.isOppoChanel);
        Assert.Contains(s.W.Lines, l => l == "Rk-Game->=Platform.GetChannel()" + (channel ?? ""));
    }

    [Fact]
    public void Without_def_an_unknown_channel_gets_the_built_in_default_and_the_switches_stay_off()
    {
        using var s = new StartWorld("""{ "configs": [ { "channel": "other", "tool": true, "skipAd": true } ] }""");
        var record = s.Load();
        // Compares identity, not content: the shared default instance itself is returned.
        Assert.Same(GameConfigs.BuiltInDefault, record);
        Assert.False(GameTest.isEnabled);
        Assert.False(GameTest.isSkipVideoAd);
    }

    [Fact]
    public void The_record_turns_its_switches_on_and_the_file_is_not_echoed_whole()
    {
        using var s = new StartWorld(c_Records, "plain");
        s.Load();
        Assert.True(GameTest.isEnabled);
        Assert.True(GameTest.skipBanner);
        Assert.True(GameTest.skipLoadmsg);
        Assert.False(GameTest.isSkipVideoAd);
        Assert.Contains("Rk-Game->get gameconfig text: " + c_Records.Length + " chars", s.W.Lines);
        // "second" occurs only in another channel's record, so its absence shows that the rest of
        // the file stays out of the log.
        Assert.DoesNotContain(s.W.Lines, l => l.Contains("second", StringComparison.Ordinal));
        Assert.Contains(s.W.Lines, l => l.StartsWith("@@@@@@@ set current config: channel plain config : {", StringComparison.Ordinal));
    }

    [Fact]
    public void The_chosen_record_is_logged_whole_as_the_serializer_writes_it()
    {
        using var s = new StartWorld("""{ "configs": [ { "channel": "plain", "initCoin": -5, "skipAd": true, "contact_us": "客服 <a&b> \"q\" é" } ] }""", "plain");
        var record = s.Load();
        // IncludeFields is needed because the serializer skips public fields by default, and the
        // record keeps its values in fields.
        string json = System.Text.Json.JsonSerializer.Serialize(record, new System.Text.Json.JsonSerializerOptions { IncludeFields = true });
        // Makes sure the expected text itself is in escaped form: the first character of the
        // contact, U+5BA2, must appear as an escape and not as itself.
        Assert.Contains("\\u5BA2", json, StringComparison.Ordinal);
        Assert.Contains("@@@@@@@ set current config: channel plain config : " + json, s.W.Lines);
    }

    [Theory]
    [InlineData("480726", true)]
    [InlineData("480763", true)]
    [InlineData("4807260", false)]
    [InlineData(null, false)]
    public void A_test_project_id_turns_the_test_tools_on(string? pid, bool on)
    {
        // The oppo_cn record does not set tool, so isEnabled can only come from the project id.
        // The id must match whole: "4807260" begins with a listed one and is still refused.
        using var s = new StartWorld(c_Records, "oppo_cn", pid);
        s.Load();
        Assert.Equal(on, GameTest.isEnabled);
        Assert.Contains(s.W.Lines, l => l == "Rk-Game->@@@@@@@@@@@@ ProjectId:" + pid + " GameTest.isEnabled:" + (on ? "True" : "False"));
        Assert.True(GameTest.isSkipPlaqueAd);
        Assert.False(GameTest.isSkipVideoAd); // the earlier record of the same name does not apply
    }

    [Theory]
    [InlineData(null)]
    [InlineData("   ")]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void A_missing_blank_or_broken_file_starts_with_the_defaults(string? config)
    {
        // The cases are no file, blank text, broken JSON, and valid JSON whose root is an array
        // instead of an object.
        using var s = new StartWorld(config);
        var record = s.Load();
        Assert.Same(GameConfigs.BuiltInDefault, record);
        // Start-up must count as finished even with nothing usable to read, or the game would wait
        // forever.
        Assert.True(GameCtrl.isFirstLoaded);
        if (config == null)
        {
            Assert.Contains(s.W.Lines, l => l.StartsWith("Rk-Game->request failed from url : file:///", StringComparison.Ordinal));
            Assert.Contains("Rk-Game->get gameconfig fail", s.W.Lines);
        }
    }

    [Fact]
    public void A_field_of_the_wrong_type_is_dropped_alone_with_a_line_naming_it()
    {
        // The record matches because StartWorld's default channel is "desktop". Its two bad fields
        // fall back to their defaults while skipAd and contact_us still apply, and the bare 7 is
        // skipped without harming the record before it.
        using var s = new StartWorld("""{ "configs": [ { "channel": "desktop", "tool": "yes", "skipAd": true, "initCoin": 1.5, "contact_us": "kept" }, 7 ] }""");
        var record = s.Load();
        Assert.Equal("kept", record.contact_us);
        Assert.False(record.tool);
        Assert.True(GameTest.isSkipVideoAd);
        Assert.Contains("gameconfig: configs[0].tool is not a bool and keeps its default", s.W.Lines);
        Assert.Contains("gameconfig: configs[0].initCoin is not a 32-bit integer and keeps its default", s.W.Lines);
        Assert.Contains("gameconfig: configs[1] is not an object and is skipped", s.W.Lines);
    }

    [Fact]
    public void Every_load_call_is_answered_once_and_the_file_is_read_once()
    {
        using var s = new StartWorld(c_Records);
        var calls = new List<string>();
        GameCtrl.inst.LoadGame(() => calls.Add("first"));
        GameCtrl.inst.LoadGame(() => calls.Add("second"));
        // Both calls come before loading has finished, so they are queued and later answered in
        // the order they were made.
        Assert.Empty(calls);
        s.W.Step(3);
        Assert.Equal(new[] { "first", "second" }, calls);
        GameCtrl.inst.LoadGame(() => calls.Add("later"));
        Assert.Equal("later", calls[^1]); // at once, after start-up
        Assert.Single(s.W.Lines, l => l.StartsWith("Rk-Game->loading streaming asset : ", StringComparison.Ordinal));
        // The channel line appears once per LoadGame call, three in all, although the file was
        // loaded only once.
        Assert.Equal(3, s.W.Lines.Count(l => l.StartsWith("Rk-Game->=Platform.GetChannel()", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("/a.json")]
    [InlineData("a.json")]
    public void Streaming_asset_addresses_never_double_the_separator(string path)
    {
        using var s = new StartWorld(null);
        string address = GameCtrl.StreamingAssetAddress(path);
        Assert.StartsWith("file:///", address, StringComparison.Ordinal);
        Assert.EndsWith("/StreamingAssets/a.json", address, StringComparison.Ordinal);
        Assert.DoesNotContain("//a.json", address, StringComparison.Ordinal);
    }
}
