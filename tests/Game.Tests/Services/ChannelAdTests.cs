/*
 * Covers the static AD class: opening plaques, asking whether a video is ready, telling the ready
 * listeners, and the hutui slot. Tests set static switches on AD and GameTest, call AD, then
 * compare the callbacks that ran with the calls recorded by Qv.SdkBridge. Creating a ServicesWorld
 * puts those switches and the listeners back to their defaults, so a test must create it first and
 * set the switches afterwards.
 */
using Engine;
using Jx;

namespace Game.Tests.Services;

public sealed class ChannelAdTests
{
    public enum PlaqueCase { Plain, EmptyName, SkipSwitch, PlaqueShowing, VideoPlaying }

    /// <summary>
    /// The plain case alone reaches the SDK. An empty name fails before that, the skip switch
    /// reports played and then completed with no SDK call, and a request made while a plaque or
    /// video is up gets no callback at all.
    /// </summary>
    [Theory]
    [InlineData(PlaqueCase.Plain, "notReady", 1)]
    [InlineData(PlaqueCase.EmptyName, "failed", 0)]
    [InlineData(PlaqueCase.SkipSwitch, "played,completed", 0)]
    [InlineData(PlaqueCase.PlaqueShowing, "", 0)]
    [InlineData(PlaqueCase.VideoPlaying, "", 0)]
    public void Open_plaque_reports_through_the_callbacks(PlaqueCase situation, string expected, int sdkCalls)
    {
        using var w = new ServicesWorld();
        GameTest.isSkipPlaqueAd = situation == PlaqueCase.SkipSwitch;
        AD.isPlaqueShowing = situation == PlaqueCase.PlaqueShowing;
        AD.isVideoPlaying = situation == PlaqueCase.VideoPlaying;
        var reports = new List<string>();

        AD.OpenPlaque(situation == PlaqueCase.EmptyName ? "" : "game_fail",
            () => reports.Add("played"), () => reports.Add("failed"), () => reports.Add("notReady"), () => reports.Add("completed"));

        Assert.Equal(expected, string.Join(",", reports));
        Assert.Equal(sdkCalls, Qv.SdkBridge.Count("openPlaque"));
    }

    [Fact]
    public void Placements_opened_without_callbacks_do_not_fail()
    {
        using var w = new ServicesWorld();
        // The plain case above shows game_fail being answered with notReady, so an answer that
        // finds no callback to run has to be tolerated.
        foreach (var name in new[] { "exit_game", "game_fail", "extra_fail", "level_fail" }) AD.OpenPlaque(name);
        Assert.Equal(4, Qv.SdkBridge.Count("openPlaque"));
    }

    [Fact]
    public void An_empty_video_placement_is_not_ready_and_names_the_object()
    {
        using var w = new ServicesWorld();
        var go = new GameObject("ChestButton");
        Assert.False(AD.IsVideoReady("", go, true));
        // The logged error must carry the name of the game object passed in, since the empty
        // placement name cannot tell a maintainer which button is at fault.
        Assert.Contains(w.Host.LogSink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("ChestButton", StringComparison.Ordinal));
    }

    [Fact]
    public void Ready_videos_for_the_ui_call_every_listener_even_after_one_throws()
    {
        using var w = new ServicesWorld();
        var heard = new List<string>();
        // Added ahead of the recording listener, so that an exception left uncaught would keep the
        // second one from being called.
        AD.AddVideoReadyListener(_ => throw new InvalidOperationException("broken badge"));
        AD.AddVideoReadyListener(heard.Add);

        // Without isForUI the answer is the same but no listener is told, which keeps heard empty
        // until the second query.
        Assert.True(AD.IsVideoReady("shop_mfzs", null, isForUI: false));
        Assert.Empty(heard);
        GameTest.isSkipVideoAd = true;
        Assert.True(AD.IsVideoReady("shop_mfzs", null, isForUI: true));

        Assert.Equal(new[] { "shop_mfzs" }, heard);
        Assert.Contains(w.Host.LogSink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("broken badge", StringComparison.Ordinal));
    }

    [Fact]
    public void Switches_and_listeners_reset_with_a_new_world()
    {
        using (new ServicesWorld())
        {
            GameTest.isSkipPlaqueAd = true;
            AD.isPlaqueShowing = true;
            AD.AddVideoReadyListener(_ => throw new InvalidOperationException());
        }
        using var w = new ServicesWorld();
        Assert.False(GameTest.isSkipPlaqueAd || AD.isPlaqueShowing);
        // Had the throwing listener outlived its world, this query would log an error as in the
        // test above.
        AD.IsVideoReady("chest", null, isForUI: true);
        Assert.DoesNotContain(w.Host.LogSink.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_cross_promotion_slot_opens_unless_a_restore_is_pending()
    {
        using var w = new ServicesWorld();
        AD.ShowHutui();
        AD.isHutuiRestorePending = true;
        // The pending restore makes this second call send nothing, while closing still goes
        // through: three calls on AD leave two records.
        AD.ShowHutui();
        AD.CloseHutui();

        Assert.Equal(new[] { "showHutui", "closeHutui" }, Qv.SdkBridge.Calls.Select(c => c.Method));
        Assert.All(Qv.SdkBridge.Calls, c => Assert.Equal(new[] { AD.c_HutuiSlot }, c.Arguments));
        Assert.True(AD.isHutuiClosed);
        Assert.True(GameTest.IsVideoIconShow());
    }
}
