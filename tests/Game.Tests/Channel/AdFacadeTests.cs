/*
 * Drives the static AD facade through its public calls and checks which callbacks fire, in what
 * order and on which frame. A test builds a ServicesWorld, scripts the desktop Java bridge with
 * SetAnswer or AutoReply, makes a request, then steps frames by hand so that waiting answers and
 * time-outs can arrive. What reached the SDK is read back from the bridge's recorded calls. The
 * latches and counters on AD and the switches on GameTest are static, so a test creates its world
 * before it touches them. Checks made before the first step are deliberate: they separate answers
 * given inside the call from those delivered on a later frame.
 */
using Engine;
using Game.Tests.Services;
using Jx;
using Qv;

namespace Game.Tests.Channel;

public sealed class AdFacadeTests
{
    /// <summary>
    /// Looked up again at each use rather than stored, so it follows whichever bridge StandIns.Java
    /// holds at that moment.
    /// </summary>
    private static Platform.Desktop.DesktopJavaBridge Bridge => StandIns.Java;

    /// <summary>
    /// The returned list is live: the four callbacks append to it as frames are stepped, so a test
    /// can see it empty straight after the call and filled later. The order of its entries is the
    /// order in which the facade called back.
    /// </summary>
    private static List<string> OpenVideo(string name, List<string>? calls = null)
    {
        calls ??= new List<string>();
        AD.OpenVideo(name, () => calls.Add("played"), () => calls.Add("failed"), () => calls.Add("notReady"), () => calls.Add("completed"));
        return calls;
    }

    [Fact]
    public void A_ready_video_answers_on_a_later_frame_and_refuses_a_second_request_meanwhile()
    {
        using var w = new ServicesWorld();
        var played = new List<string>();
        AD.RegEventVideoPlayed(played.Add, false);
        var first = OpenVideo(AD.AdNames.shop_mfzs);
        // Asked in the same frame while the first request holds the latch. A refused request gets
        // none of its four callbacks, not even "completed", so a caller must not wait for one.
        var second = OpenVideo(AD.AdNames.bank_mfz);
        Assert.Empty(first);
        Assert.True(AD.IsVideoShowing);

        w.Step(3);

        Assert.Equal(new[] { "played", "completed" }, first);
        Assert.Empty(second);
        Assert.Equal(new[] { "shop_mfzs" }, played);
        // The count of one shows that the refused request was stopped in the facade and never
        // reached the bridge.
        Assert.Equal(1, Bridge.Count("openAd"));
        Assert.False(AD.IsVideoShowing);
        Assert.True(AD.IsVideoAdCompleted);
    }

    [Fact]
    public void A_video_that_is_not_ready_reports_on_the_next_frame_and_frees_the_latch()
    {
        using var w = new ServicesWorld();
        Bridge.SetAnswer("isAdReady", false);
        var calls = OpenVideo("gift_mfzs");
        // Even a refusal known at once is held back until the next frame, so callers never get a
        // video callback from inside OpenVideo here.
        Assert.Empty(calls);
        Assert.Equal(0, Bridge.Count("openAd"));

        w.Step();

        Assert.Equal(new[] { "notReady", "completed" }, calls);
        Assert.False(AD.IsVideoShowing);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_skip_switch_counts_the_video_as_watched_without_the_sdk(bool playAgain, bool expectedFlag)
    {
        using var w = new ServicesWorld();
        GameTest.isSkipVideoAd = true;
        GameTest.debugPlayAgain = playAgain;
        var flags = new List<bool>();
        // This overload hands the played callback a bool. With the skip switch on, its value comes
        // from debugPlayAgain: false gives false and true gives true.
        AD.OpenVideo("fast_mfzs", flags.Add, null, null, null);
        Assert.Empty(flags);

        w.Step();

        Assert.Equal(new[] { expectedFlag }, flags);
        Assert.Equal(1, AD.ecpm);
        Assert.Equal(0, Bridge.Count("openAd"));
    }

    [Fact]
    public void A_video_that_never_answers_times_out_as_failed_and_a_late_reply_is_ignored()
    {
        using var w = new ServicesWorld();
        // The bridge still records calls but answers none of them, so only the facade's own
        // time-out can end the request.
        Bridge.AutoReply = false;
        var failed = new List<string>();
        AD.RegEventVideoFailed(failed.Add, false);
        var calls = OpenVideo("level_mfzs");
        w.Step(60);
        Assert.Empty(calls);
        Assert.True(AudioMixer.Current.Paused);
        var refused = new List<string>();
        // The waiting video also blocks interstitials, and this refusal is as silent as the one
        // for a second video. The cast gives the bare null a delegate type, which settles the
        // overload.
        AD.OpenPlaque("game_fail", (Action<bool>?)null, () => refused.Add("failed"), () => refused.Add("notReady"), () => refused.Add("completed"));
        Assert.Empty(refused);

        // The constant is in seconds and a second is 60 steps; 5 spare frames carry the test past
        // the limit. The 60 frames stepped earlier come on top.
        w.Step((int)(AD.VIDEO_TIMEOUT * 60) + 5);

        Assert.Equal(new[] { "failed", "completed" }, calls);
        Assert.Equal(new[] { "level_mfzs" }, failed);
        Assert.False(AudioMixer.Current.Paused); // the SDK's mute is given back with the time-out
        Assert.Contains(w.Host.LogSink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("level_mfzs", StringComparison.Ordinal));

        // A new video is accepted; the lost request's late reply must not answer it.
        var next = OpenVideo("level_mfzs");
        Bridge.PostReply("ADManager", "VideoCallBack", "{\"adName\":\"level_mfzs\",\"adResult\":1}");
        w.Step(2);
        // The first two entries are the time-out's own "failed" and "completed". Nothing may
        // follow them, or the first request would have been answered twice.
        Assert.Empty(calls.Skip(2));
        Assert.Equal(new[] { "failed", "completed" }, next);
    }

    [Fact]
    public void An_interstitial_that_never_answers_frees_its_latch_and_the_sound()
    {
        using var w = new ServicesWorld();
        Bridge.AutoReply = false;
        var calls = new List<string>();
        AD.OpenPlaque("game_fail", (Action<bool>?)null, () => calls.Add("failed"), null, () => calls.Add("completed"));
        Assert.True(AudioMixer.Current.Paused);
        AD.OpenPlaque("level_up");
        // The second interstitial is dropped while the first waits, so the bridge still counts one
        // openAd.
        Assert.Equal(1, Bridge.Count("openAd")); // one at a time

        w.Step((int)(AD.PLAQUE_TIMEOUT * 60) + 5);

        Assert.Equal(new[] { "failed", "completed" }, calls);
        Assert.False(AD.ShowingPlaque);
        Assert.False(AudioMixer.Current.Paused);
        // The time-out must also remove the callback registered under the ad's name, not only
        // release the latch and the sound.
        Assert.False(ADManager.Instance.HasPendingCallback("game_fail"));
    }

    [Fact]
    public void An_answered_video_keeps_its_own_outcome_when_a_new_request_comes_before_delivery()
    {
        using var w = new ServicesWorld();
        GameTest.isSkipVideoAd = true;
        // With the skip switch on, this request is settled at once but delivered on a later frame.
        // Since it no longer waits for the SDK, the next request is accepted instead of refused.
        var first = OpenVideo("shop_mfzs");
        GameTest.isSkipVideoAd = false;
        Bridge.SetAnswer("isAdReady", false);
        var second = OpenVideo("bank_mfz");

        w.Step(2);

        // The switch was already off again when this was delivered, so the outcome must have been
        // fixed at request time and kept apart from the second one's.
        Assert.Equal(new[] { "played", "completed" }, first);
        Assert.Equal(new[] { "notReady", "completed" }, second);
    }

    public enum PlaqueCase { Ready, NotReady, EmptyName, Skip }

    [Theory]
    [InlineData(PlaqueCase.NotReady, "notReady,completed")]
    [InlineData(PlaqueCase.EmptyName, "failed,completed")]
    [InlineData(PlaqueCase.Skip, "played:False,completed")]
    public void Interstitials_that_answer_at_once_report_inside_the_call(PlaqueCase situation, string expected)
    {
        using var w = new ServicesWorld();
        // Only the NotReady case makes the bridge refuse. In the other cases it says ready, so
        // their results come from the empty name or the skip switch alone.
        Bridge.SetAnswer("isAdReady", situation != PlaqueCase.NotReady);
        GameTest.isSkipPlaqueAd = situation == PlaqueCase.Skip;
        var calls = new List<string>();

        AD.OpenPlaque(situation == PlaqueCase.EmptyName ? "" : AD.AdNames.game_fail,
            p => calls.Add("played:" + p), () => calls.Add("failed"), () => calls.Add("notReady"), () => calls.Add("completed"));

        // No frame has been stepped, so these callbacks ran inside OpenPlaque. Videos differ here:
        // their answers wait for a frame.
        Assert.Equal(expected, string.Join(",", calls));
        Assert.False(AD.ShowingPlaque);
    }

    [Fact]
    public void One_interstitial_at_a_time_and_none_while_a_video_waits()
    {
        using var w = new ServicesWorld();
        var calls = new List<string>();
        AD.OpenPlaque("level_up", p => calls.Add("first"), null, null, () => calls.Add("first done"));
        AD.OpenPlaque("level_fail", p => calls.Add("second"), null, null, null);
        Assert.True(AD.ShowingPlaque);
        w.Step(2);
        Assert.Equal(new[] { "first", "first done" }, calls);
        Assert.False(AD.ShowingPlaque);

        var video = OpenVideo("shop_mfzs");
        AD.OpenPlaque("game_win", p => calls.Add("during video"), null, null, null);
        // The logged line shows that the waiting video caused the refusal, since the earlier
        // interstitial has already finished.
        Assert.Contains("LT---视频广告正在播放中", w.Lines);
        w.Step(3);
        Assert.Equal(new[] { "played", "completed" }, video);
        Assert.DoesNotContain("during video", calls);
        // The first text argument is the ad name. Four requests were made, and the two refused
        // ones, level_fail and game_win, are missing from the list.
        Assert.Equal(new[] { "level_up", "shop_mfzs" }, Bridge.Calls.Where(c => c.Method == "openAd").Select(c => c.TextArguments[0]));
    }

    [Fact]
    public void Lazy_readiness_asks_the_sdk_once_per_five_seconds_unless_reset()
    {
        using var w = new ServicesWorld();
        Assert.True(AD.IsVideoReady_Lazy("gift_mfzs", false));
        Bridge.SetAnswer("isAdReady", false);
        // The bridge would now say false, but no frame has passed, so the remembered true is
        // returned and the count stays at 1.
        Assert.True(AD.IsVideoReady_Lazy("gift_mfzs", false));
        Assert.Equal(1, Bridge.Count("isAdReady"));

        // Forgetting the remembered answer for this name makes the next call ask again, which
        // gives false and a count of 2.
        AD.ResetVideoReady_Lazy("gift_mfzs");
        Assert.False(AD.IsVideoReady_Lazy("gift_mfzs", false));
        Assert.Equal(2, Bridge.Count("isAdReady"));
    }

    [Fact]
    public void A_looping_subscription_calls_back_only_on_changes_and_stops_when_removed()
    {
        using var w = new ServicesWorld();
        var told = new List<bool>();
        var silent = new List<bool>();
        Bridge.SetAnswer("isAdReady", false);
        var info = AD.SubscribeVideoReady("bank_mfz", true, 0.5f, 0.1f, true, told.Add);
        AD.SubscribeVideoReady("bank_mfz", true, 1f, 0f, true, silent.Add);
        w.Step(90);
        // The first polls find the video not ready, and that is not reported: a listener hears
        // only of a change from there.
        Assert.Empty(told);
        Bridge.SetAnswer("isAdReady", true);
        w.Step(150);
        Bridge.SetAnswer("isAdReady", false);
        w.Step(90);
        Assert.Equal(new[] { true, false }, told);

        // Writing told.Add again creates a new delegate, but delegates with the same target and
        // method compare equal, so the earlier subscription is found.
        AD.UnsubscribeVideoReady("bank_mfz", told.Add);
        Assert.Null(info.timer);
        Bridge.SetAnswer("isAdReady", true);
        w.Step(150);
        Assert.Equal(new[] { true, false }, told);
        // A delay of 0 starts polling on the next frame instead of never.
        Assert.Equal(new[] { true, false, true }, silent);
        // This subscription was made with 0.5, so its interval does not simply stay at the value
        // passed in; the later subscription for the same name passed 1.
        Assert.Equal(1f, info.interval);
    }

    [Fact]
    public void Listener_lists_keep_order_honour_multi_and_survive_a_throwing_listener()
    {
        using var w = new ServicesWorld();
        var heard = new List<string>();
        Action<string> once = n => heard.Add("once " + n);
        Action<string> twice = n => heard.Add("twice " + n);
        // Registered first on purpose: the others are heard only if its exception is caught around
        // this one listener.
        AD.RegEventVideoReady(_ => throw new InvalidOperationException("broken badge"), true);
        AD.RegEventVideoReady(once, false);
        // With false a listener already in the list is not added again; with true, as below, it is
        // added each time. The call order is therefore the thrower, once, twice, twice.
        AD.RegEventVideoReady(once, false);
        AD.RegEventVideoReady(twice, true);
        AD.RegEventVideoReady(twice, true);

        Assert.True(AD.IsVideoReady("shop_mfzs", null, true));

        Assert.Equal(new[] { "once shop_mfzs", "twice shop_mfzs", "twice shop_mfzs" }, heard);
        Assert.Contains("eventVideReady EXCPTION : broken badge", w.Lines);
        // Takes out one of the two registrations, so "twice" is still heard one time afterwards.
        AD.UnRegEventVideoReady(twice);
        heard.Clear();
        AD.IsVideoReady("shop_mfzs", null, true);
        Assert.Equal(new[] { "once shop_mfzs", "twice shop_mfzs" }, heard);
    }

    [Fact]
    public void The_banner_opens_once_until_closed_and_not_at_all_when_skipped()
    {
        using var w = new ServicesWorld();
        AD.OpenBanner();
        AD.OpenBanner();
        Assert.Equal(1, Bridge.Count("openAd"));
        AD.CloseBanner();
        AD.OpenBanner();
        Assert.Equal(2, Bridge.Count("openAd"));
        Assert.True(AD.isBannerShowing);

        AD.CloseBanner();
        // Set while the banner is closed, so the next OpenBanner must neither reach the bridge nor
        // mark the banner as showing.
        GameTest.skipBanner = true;
        AD.OpenBanner();
        Assert.False(AD.isBannerShowing);
        Assert.Equal(2, Bridge.Count("openAd"));
    }

    [Fact]
    public void Slots_without_their_scene_component_close_the_promotion_and_keep_load_msg()
    {
        using var w = new ServicesWorld();
        AD.HideHutui(true);
        Assert.Equal(1, AD.hutuiDeepWillRestore);
        AD.ShowHutui();
        // Showing the promotion leaves the counter at 1. It reads 0 only after the hide with false
        // and one more show.
        Assert.Equal(1, AD.hutuiDeepWillRestore);
        AD.HideHutui(false);
        AD.ShowHutui();
        Assert.Equal(0, AD.hutuiDeepWillRestore);
        Assert.False(AD.isHutuiOpened);
        Assert.All(Bridge.Calls.Where(c => c.Method == "closeAd"), c => Assert.Equal("mini_video", c.TextArguments[0]));

        AD.ShowLoadMsgH();
        // Without the slot's component in the scene the request opens nothing, and the opened flag
        // must not claim otherwise.
        Assert.False(AD.isLoadMsgOpened);
        AD.CloseLoadMsg();
        Assert.False(AD.isShowingH);
    }

    [Fact]
    public void No_ads_follows_the_debug_switches_only_when_test_tools_are_on()
    {
        using var w = new ServicesWorld();
        GameTest.useAdDebug = GameTest.debugNoAd = true;
        Assert.False(AD.haveNoAD);
        GameTest.isEnabled = true;
        Assert.True(AD.haveNoAD);
        GameTest.isEnabled = false;
        AD.haveNoAD = true;
        // The debug switches are still set but the test tools are off, so this true comes from the
        // assigned value.
        Assert.True(AD.haveNoAD);
    }
}
