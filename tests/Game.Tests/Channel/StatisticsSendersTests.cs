/*
 * Checks the game's own event senders, MyGameTj and GameTJ, down to what the statistics recorder
 * and the Java side receive. A sender checks its input, builds a label or an attribute map, logs
 * the event and passes it on; refused input must leave the recorder empty. HomeShow and the level
 * senders also keep static state between calls, the sent flag and the current level name, so the
 * order of calls inside a test matters.
 */
using Jx;
using Platform;
using Game.Tests.Channel.Sdk;

namespace Game.Tests.Channel;

public sealed class StatisticsSendersTests
{
    /// <summary>
    /// Looks the recorder up on each read, so it follows the current world; a list stored in a
    /// static field would still belong to an earlier one.
    /// </summary>
    private static IReadOnlyList<StatisticsEvent> Events => StandIns.Statistics.Events;

    [Theory]
    [InlineData("", false, null)]
    [InlineData(null, false, null)]
    [InlineData("3", true, "3")]
    [InlineData("   ", true, null)] // the sender tests for empty only; the blank label then goes out bare
    public void Labelled_senders_drop_empty_values_only(string? value, bool sent, string? label)
    {
        using var w = new SdkWorld();
        MyGameTj.mission(value);
        if (!sent)
        {
            Assert.Empty(Events);
            return;
        }
        var e = Assert.Single(Events);
        Assert.Equal("mission", e.Name);
        Assert.Equal(label, e.Label);
        Assert.Null(e.Attributes);
    }

    [Fact]
    public void Each_sender_uses_its_own_event_name()
    {
        using var w = new SdkWorld();
        MyGameTj.LoadingShow();
        MyGameTj.shop("pack1");
        MyGameTj.box("coins");
        MyGameTj.prop("magnet");
        MyGameTj.planet("2");
        MyGameTj.VideoShow("box_mfzs");
        MyGameTj.self_Start("4", new[] { "a", "b" });
        MyGameTj.self_InGame(null, null);

        Assert.Equal(new[] { "app_loading_show", "shop", "box", "prop", "planet", "ad_video_ready", "self_Start", "self_InGame" },
            Events.Select(e => e.Name));
        Assert.Null(Events[0].Label);
        // Skips the loading event, which has no label, and takes the four labelled senders that
        // follow.
        Assert.Equal(new[] { "pack1", "coins", "magnet", "2" }, Events.Skip(1).Take(4).Select(e => e.Label));
        // The placement travels as the attribute ad_pos, not as a label.
        Assert.Equal(new Dictionary<string, string> { ["ad_pos"] = "box_mfzs" }, Events[5].Attributes);
        // The level comes first and the array is then read in pairs, so "a", "b" becomes a=b.
        Assert.Equal(new Dictionary<string, string> { ["level"] = "4", ["a"] = "b" }, Events[6].Attributes);
        // A missing level is not checked: it goes out as empty text.
        Assert.Equal(new Dictionary<string, string> { ["level"] = "" }, Events[7].Attributes);
        Assert.Contains("=======> CustomEvent ad_video_ready - ad_pos:box_mfzs", w.Lines);
    }

    [Fact]
    public void Video_show_without_a_placement_sends_nothing()
    {
        using var w = new SdkWorld();
        MyGameTj.VideoShow("");
        MyGameTj.VideoShow(null);
        Assert.Empty(Events);
        Assert.Empty(w.Java.Calls);
    }

    /// <summary>
    /// Each row holds the pairs that follow a fixed k, v, the text expected in the log and the map
    /// expected in the event. A repeated key can replace even the fixed one, as k:w shows, and a
    /// null value becomes empty text.
    /// </summary>
    public static TheoryData<string?[], string, string[]> PairLists => new()
    {
        // A trailing odd entry is ignored.
        { new string?[] { "a", "b", "c" }, "k:v,a:b", new[] { "k=v", "a=b" } },
        // A repeated key keeps the last value, in its first place.
        { new string?[] { "k", "w", "x", "y" }, "k:w,x:y", new[] { "k=w", "x=y" } },
        // A single entry is not a pair.
        { new string?[] { "a" }, "k:v", new[] { "k=v" } },
        { new string?[] { "a", null }, "k:v,a:", new[] { "k=v", "a=" } },
    };

    [Theory]
    [MemberData(nameof(PairLists))]
    public void Pair_lists_become_an_attribute_map(string?[] pairs, string logged, string[] expected)
    {
        using var w = new SdkWorld();
        MyGameTj.CustomEvent("ev", "k", "v", pairs);

        var e = Assert.Single(Events);
        // Compared as a sequence, so the order of the attributes is checked along with their
        // values.
        Assert.Equal(expected, e.Attributes!.Select(a => a.Key + "=" + a.Value));
        Assert.Contains("=======> CustomEvent ev - " + logged, w.Lines);
    }

    [Theory]
    [InlineData(" ")]
    [InlineData("")]
    [InlineData(null)]
    public void A_blank_key_refuses_the_whole_event(string? key)
    {
        using var w = new SdkWorld();
        // The valid pair k, v is not sent on its own: one blank key stops the event, and the
        // refusal is logged with the pairs as given, so a null key shows as ":x".
        MyGameTj.CustomEvent("ev", "k", "v", new[] { key, "x" });

        Assert.Empty(Events);
        Assert.Contains("=======> [Invliad] CustomEvent ev - k:v," + key + ":x", w.Lines);
    }

    [Fact]
    public void An_empty_or_missing_map_is_neither_sent_nor_logged()
    {
        using var w = new SdkWorld();
        MyGameTj.CustomEvent("ev", new Dictionary<string, string?>());
        // The cast picks the map overload, which a bare null would not name clearly.
        MyGameTj.CustomEvent("ev", (IDictionary<string, string?>?)null);
        Assert.Empty(Events);
        Assert.DoesNotContain(w.Lines, l => l.Contains("CustomEvent", StringComparison.Ordinal));
    }

    [Fact]
    public void Home_show_opens_the_banner_and_sends_once_per_process()
    {
        using (var w = new SdkWorld())
        {
            MyGameTj.HomeShow();
            MyGameTj.HomeShow();
            Assert.Equal(1, StandIns.Statistics.Count("app_home_show"));
            // The second HomeShow neither sends the event again nor opens another banner.
            var open = Assert.Single(w.Java.Calls, c => c.Method == "openAd");
            Assert.Equal(new[] { "banner" }, open.TextArguments);
            Assert.True(MyGameTj.homeshow);
        }
        // A new process sends it again.
        using (var w = new SdkWorld())
        {
            // The flag is static, so this holds only because a new world resets it; otherwise the
            // event would be missing from the second world.
            Assert.False(MyGameTj.homeshow);
            MyGameTj.HomeShow();
            Assert.Equal(1, StandIns.Statistics.Count("app_home_show"));
        }
    }

    [Fact]
    public void A_skipped_banner_is_not_opened_but_the_home_event_goes_out()
    {
        using var w = new SdkWorld();
        // Skipping affects the banner alone, because the event does not depend on an ad having
        // been opened.
        GameTest.skipBanner = true;
        MyGameTj.HomeShow();
        Assert.Equal(0, w.Java.Count("openAd"));
        Assert.Equal(1, StandIns.Statistics.Count("app_home_show"));
    }
}

/// <summary>
/// Follows GameTJ's current level through a run of enter, succeed and fail calls. Level_Enter takes
/// a number or a name and stores it as text; Level_Succ and Level_Fail take no argument and report
/// whatever was stored last, or the empty name before any level.
/// </summary>
public sealed class LevelStatisticsTests
{
    [Fact]
    public void Level_events_name_the_level_last_entered()
    {
        using var w = new SdkWorld();
        GameTJ.Level_Fail(); // before any level: the empty name
        GameTJ.Level_Enter(3);
        GameTJ.Level_Succ();
        GameTJ.Level_Enter("Moon");
        GameTJ.Level_Fail();
        Assert.Equal(new[] { "failLevel", "startLevel", "finishLevel", "startLevel", "failLevel" }, w.Methods);
        // Index 2 is the finishLevel call, which reports "3" from the Level_Enter before it; index
        // 4 is the last failLevel, by then under "Moon".
        Assert.Equal(new[] { "3", "" }, w.Java.Calls[2].TextArguments);
        Assert.Equal(new[] { "Moon", "" }, w.Java.Calls[4].TextArguments);
        Assert.Contains("=======> Level_Enter 3", w.Lines);
        Assert.Contains("=======> Level_Fail Moon", w.Lines);
        Assert.Equal("gift_mfzs", GameTJ.videoAdEventId("gift_mfzs"));
        // A blank label does not hold the event back; it is still counted once.
        GameTJ.CustomEvent("ev", " ");
        Assert.Equal(1, StandIns.Statistics.Count("ev"));
    }
}
