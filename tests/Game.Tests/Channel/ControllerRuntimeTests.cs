/*
 * Exercises GameCtrl's one-second tick, its online-time count and the reward offers that hang on
 * it, plus the calls Jx.Platform passes to the SDK. Timing tests choose a frame time in an
 * SdkWorld so that the number of ticks is known in advance. The offer tests run the real game
 * scene and set the controller's public counters by hand instead of waiting. A remote
 * configuration reply can change the interval that the count is compared with.
 */
using Engine;
using Game.Tests.Support;
using Jx;
using Game.Tests.Channel.Sdk;

namespace Game.Tests.Channel;

public sealed class ControllerRuntimeTests
{
    [Fact]
    public void Ticks_follow_scaled_time_and_drop_the_excess()
    {
        using var w = new SdkWorld();
        // Two frames are needed to reach one second, so ten frames give five ticks. Had the extra
        // 0.2 s been carried over, the 6 s would have given six.
        w.Host.FrameTime = 0.6f;
        var ctrl = GameCtrl.inst;
        w.Step(10);
        Assert.Equal(5f, ctrl.onLinePassTime); // 1.2 s of frame time per tick

        Time.TimeScale = 0f;
        w.Step(10);
        Assert.Equal(5f, ctrl.onLinePassTime);
    }

    [Fact]
    public void Counting_starts_after_the_warm_up_and_the_threshold_ends_it_for_good()
    {
        using var w = new SdkWorld();
        w.Host.FrameTime = 1.2f; // every frame a tick
        var ctrl = GameCtrl.inst;
        // The first 120 ticks are the warm-up and leave the count alone; tick 121 is the first one
        // counted.
        w.Step(121);
        Assert.Equal(1f, ctrl.onLineNormalTime);
        // Brings the count to 41, past the default interval of 40, which sets isSkipTime.
        w.Step(40);
        Assert.True(ctrl.isSkipTime);
        // Outside the game scene nothing is offered, and the count keeps rising.
        Assert.Equal(-1, GameCtrl.OnLineRewardIdx);
        ctrl.ResetOnLineNormalTime();
        w.Step(1);
        Assert.Equal(1f, ctrl.onLineNormalTime); // no second warm-up
    }

    [Theory]
    [InlineData("55", 55)]
    [InlineData("-5", 40)]
    [InlineData("0", 40)]
    [InlineData("abc", 40)]
    [InlineData("", 40)]
    public void The_remote_interval_replaces_the_default_only_when_positive(string answer, int expected)
    {
        using var w = new SdkWorld();
        w.Java.SetAnswer("getConfigValue", answer);
        var ctrl = GameCtrl.inst;
        ctrl.InitShowStore();
        // The interval is read after the configuration reply, which needs a frame to arrive. Text
        // that is no number, zero and negative values all leave the default of 40.
        w.Step(3);
        Assert.Equal(expected, ctrl.zxjlTime);
        Assert.Contains("=====request.result=>True", w.Lines);
    }

    [Fact]
    public void A_failed_configuration_keeps_the_interval()
    {
        using var w = new SdkWorld();
        w.Java.SetAnswer("getConfigValue", "7");
        // Any reply but "0" means failure, so the 7 prepared above is not even asked for.
        w.Java.ScriptReply("initGameConfig", "1");
        var ctrl = GameCtrl.inst;
        ctrl.InitShowStore();
        w.Step(3);
        Assert.Equal(40, ctrl.zxjlTime);
        Assert.Contains("=====request.result=>False", w.Lines);
        Assert.Equal(0, w.Java.Count("getConfigValue"));
    }

    /// <summary>
    /// Puts the tick timer at its one-second limit, so that a single frame runs exactly the
    /// per-second step a test wants to see.
    /// </summary>
    private static void Tick(GameHarness game, GameCtrl ctrl)
    {
        ctrl.gap1Second = 1f;
        game.Step();
    }

    [Fact]
    public void Offers_cycle_the_four_rewards_on_an_even_level_and_repeat_until_claimed()
    {
        using var game = new GameHarness();
        game.StartInGameScene();
        game.Step(3);
        var ctrl = GameCtrl.inst;
        var player = Game.Player.Instance!;
        // The order of offers expected below holds for an even level, so the starting level is
        // checked first.
        Assert.Equal(0, Game.GameManager.Instance!.GetCurLevel() % 2);
        ctrl.isSkipTime = true;

        var offered = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            // Sets the count straight to the interval, so the next tick makes an offer; the reset
            // at the end of the loop stands for a claim.
            ctrl.onLineNormalTime = ctrl.zxjlTime;
            Tick(game, ctrl);
            Assert.True(OnLineReawrd.Instance!.IsVisible());
            offered.Add(GameCtrl.OnLineRewardIdx);
            player.EnableOnReward(false);
            ctrl.ResetOnLineNormalTime();
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 0 }, offered);

        // Not claimed: once no high screen shows, the offer step runs again at the next tick.
        ctrl.onLineNormalTime = ctrl.zxjlTime;
        Tick(game, ctrl);
        player.EnableOnReward(false);
        Tick(game, ctrl);
        // The loop ended on index 0. The two ticks offer 1 and then 2, since the count was not
        // reset between them.
        Assert.Equal(2, GameCtrl.OnLineRewardIdx);
    }

    [Fact]
    public void Platform_forwards_reach_the_sdk()
    {
        using var w = new SdkWorld();
        global::Platform.PlatformServices.Channel.ChannelName = "oppo_1";
        Assert.Equal("oppo_1", Jx.Platform.GetChannel());
        Assert.Equal("0", Jx.Platform.GetPrjid());
        Assert.False(Jx.Platform.IsSupportExit());
        Jx.Platform.OpenExitGame();
        Jx.Platform.OpenPrivacyPolicy();
        Assert.Equal(new[] { "getChannel", "getPrjid", "isSupportExit", "openExitGame", "openPrivacyPolicy" }, w.Methods);
    }
}
