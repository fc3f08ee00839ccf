/*
 * Follows what TjManager sends, first as JSON text handed to Java methods and then as events seen
 * by the statistics recorder. Both are read after the call: the Java side's argument list shows
 * the exact text, and StandIns.Statistics shows the event as name, label and attributes. Some
 * calls are expected to send nothing.
 */
using Platform;
using Qv;

namespace Game.Tests.Channel.Sdk;

public sealed class StatisticsModuleTests
{
    [Theory]
    [InlineData("12", "{\"level_id\":\"12\"}")]
    [InlineData("a\"b", "{\"level_id\":\"a\"b\"}")]
    public void Level_id_goes_out_as_hand_built_json(string id, string json)
    {
        using var w = new SdkWorld();
        TjManager.Instance.SetTjLevelId(id);
        var call = Assert.Single(w.Java.Calls);
        Assert.Equal("setTjParameter", call.Method);
        Assert.Equal(new[] { json }, call.TextArguments);
    }

    [Fact]
    public void Activity_progress_is_inserted_unquoted_and_maps_become_string_members()
    {
        using var w = new SdkWorld();
        var tj = TjManager.Instance;
        // The caller passes finished JSON here, so [1,2] stays an array, whereas map values are
        // quoted and "1" stays a string.
        tj.SetTjActivityProgress("[1,2]");
        tj.SetCommonParameter(new[] { KeyValuePair.Create("a", "1"), KeyValuePair.Create("b", "x") });
        tj.SetCommonParameter(new Dictionary<string, string>());
        // A null artifact still reaches Java, as "{}", but leaves no log line.
        tj.SetTjArtifact(null);
        tj.SetTjExtraData(new Dictionary<string, string> { ["k"] = "v" });

        Assert.Equal(new[] { "{\"activities\":[1,2]}", "{\"a\":\"1\",\"b\":\"x\"}", "{}", "{}" },
            w.Java.Calls.Select(c => c.TextArguments[0]));
        // Five setters give four calls, because SetTjExtraData only writes to the log.
        Assert.Equal(new[] { "setTjParameter", "setCommonParameter", "setCommonParameter", "setTrackArtifact" }, w.Methods);
        Assert.Contains("RkSDK: TJ SetTjExtraData = {\"k\":\"v\"}", w.Lines);
        Assert.DoesNotContain(w.Lines, l => l.Contains("SetTjArtifact = ", StringComparison.Ordinal));
    }

    [Fact]
    public void Custom_events_reach_the_statistics_recorder_with_label_or_attributes()
    {
        using var w = new SdkWorld();
        var tj = TjManager.Instance;
        tj.TJCustomEvent("app_home_show");
        tj.TJCustomEvent("planet", "2");
        tj.TJCustomEvent("buy", new Dictionary<string, string> { ["item"] = "gem" });
        tj.TJEventValue("watch", new Dictionary<string, string> { ["ad"] = "rv" }, 30);

        var events = StandIns.Statistics.Events;
        Assert.Equal(new[] { "app_home_show", "planet", "buy", "watch" }, events.Select(e => e.Name));
        Assert.Equal("2", events[1].Label);
        Assert.Equal("gem", events[2].Attributes!["item"]);
        // The value of 30 has no field of its own in the event; it travels as the text attribute
        // "duration" beside the caller's attributes.
        Assert.Equal("30", events[3].Attributes!["duration"]);
        Assert.Equal(new object?[] { "planet", "2" }, w.Java.Calls[1].Arguments);
    }

    [Fact]
    public void Forms_the_sdk_does_not_offer_send_nothing()
    {
        using var w = new SdkWorld();
        var tj = TjManager.Instance;
        // This form is called on the Android side directly, the other two through the manager, and
        // none may reach Java or the recorder.
        new TjAndroid().TJCustomEvent("e", "l", true);
        tj.TjSendShowEvent("e", "v");
        tj.LoginPost();
        Assert.Empty(w.Java.Calls);
        Assert.Empty(StandIns.Statistics.Events);
    }
}
