/*
 * Covers the hidden debug entries: buttons that react to a run of taps, the SDK dialogs they open,
 * and the debug screen with its cheat and profiler. The tap tests need just a component in an
 * SdkWorld and a clock moved by Run. The screen tests start the game through ScreensGame, once
 * without and once with the test tools, and follow the path from the settings popup to the debug
 * view.
 */
using Game.Tests.Support;
using Engine;
using Game.Tests.Screens;
using Jx;
using Game.Tests.Channel.Sdk;

namespace Game.Tests.Channel;

public sealed class DebugEntriesTests
{
    private static void Tap(IPointerClickHandler button) => button.OnPointerClick(new PointerEvent());

    /// <summary>Taps with the given gaps (seconds) before each tap; how often the button's own action ran.</summary>
    private static int Run(SdkWorld w, Game.MultiTap5Button button, params double[] gaps)
    {
        int clicks = 0;
        button.OnClick += () => clicks++;
        foreach (var gap in gaps)
        {
            // A gap of 0 taps at once, without moving the clock.
            if (gap > 0) w.Host.StepSeconds(gap);
            Tap(button);
        }
        return clicks;
    }

    private static double[] Quick(int n) => Enumerable.Repeat(0.1, n).ToArray();

    /// <summary>
    /// Completing a run starts a new one: 16 taps at a required 8 give two actions, not one for
    /// every tap from the eighth on.
    /// </summary>
    [Theory]
    [InlineData(7, 8, 0)]
    [InlineData(8, 8, 1)]
    [InlineData(16, 8, 2)]
    [InlineData(20, 0, 0)] // a required count of 0 never completes
    public void The_screen_debug_dialog_opens_on_the_completing_tap_only(int taps, int required, int runs)
    {
        using var w = new SdkWorld();
        var button = new GameObject("B").AddComponent<Game.MultiTap5Button>();
        button.RequiredTapCount = required;
        Assert.Equal(runs, Run(w, button, Quick(taps)));
        var dialogs = w.Java.Calls.Where(c => c.Method == "screenDebugDialog").ToList();
        Assert.Equal(runs, dialogs.Count);
        Assert.All(dialogs, c => Assert.Equal("activity", c.Target));
    }

    [Fact]
    public void A_pause_longer_than_the_reset_time_restarts_the_run_and_one_of_exactly_that_long_keeps_it()
    {
        using var w = new SdkWorld();
        // Quarter-second frames add up to exactly 1.0 in binary floating point, so the boundary
        // case at the end is not blurred by rounding.
        w.Host.FrameTime = 0.25f;
        var quenby = new GameObject("Q").AddComponent<Game.Quenby>();
        // Five taps, a pause, then five more. Without the restart these ten would be a single run
        // and would complete.
        var gaps = Quick(5).Concat(new[] { 1.5 }).Concat(Quick(4)).ToArray();
        Assert.Equal(0, Run(w, quenby, gaps));
        // Ten taps have now followed the pause without a break, and the action has run once.
        Assert.Equal(1, Run(w, quenby, Quick(5))); // the run restarted at the sixth tap
        Assert.Equal(1, w.Java.Count("showQmDebugDialog"));

        var multi = new GameObject("M").AddComponent<Game.MultiTap5Button>();
        multi.RequiredTapCount = 3;
        Assert.Equal(1, Run(w, multi, 0, 1.0, 1.0)); // gaps of exactly the reset time
    }

    [Fact]
    public void The_debug_tools_stay_off_on_a_normal_start()
    {
        using var s = new ScreensGame();
        s.OpenSettings();
        var tools = s.Popup.Transform.Find("Panel/Tools")!.GameObject;
        Assert.False(tools.ActiveInHierarchy);
        DebugView.Instance!.Show();
        // Gives a delayed opening time to appear, so the check does not pass merely because it
        // came too early.
        s.Game.Step(30);
        Assert.False(DebugView.Instance.GameObject.ActiveSelf);
    }

    [Fact]
    public void With_the_tools_on_eight_taps_open_the_debug_screen_whose_cheat_and_profiler_work()
    {
        using var s = new ScreensGame(testTools: true);
        // Has to be set before the screen opens, because the view's first frame is what clears it.
        GameTest.useAdDebug = true;
        s.OpenSettings();
        var tap = s.Popup.Transform.Find("Panel/Tools/DebugButton")!.GameObject.GetComponent<Game.MultiTap5Button>()!;
        for (int i = 0; i < 8; i++)
        {
            Tap(tap);
            s.Game.Step(6);
        }
        var view = DebugView.Instance!;
        Assert.True(view.GameObject.ActiveSelf);
        s.Game.Step(2);
        Assert.Null(view.Transform.Find("AdDebug")); // gone at its first frame, clearing the switch
        Assert.False(GameTest.useAdDebug);
        Assert.False(view.GameObject.IsPersistent);

        var stack = Game.PlayerCurrencies.Stack()!;
        var types = stack.GetCurrencyTypes();
        // Copied to an array, so the amounts before the cheat cannot change along with the stack.
        var before = stack.GetCurrencyCounts().ToArray();
        Finger.TapWhenReachable(s.Game, view.Transform.Find("Panel/CheatButton")!.GameObject);
        for (int i = 0; i < types.Count; i++)
        {
            // The cheat adds 100 to every currency except the soft and the hard one, which must
            // stay as they were.
            int expected = types[i].m_IsSoftCurrency || types[i].m_IsHardCurrency ? before[i] : before[i] + 100;
            Assert.Equal(expected, stack.GetCurrencyCounts()[i]);
        }

        string log = Path.Combine(Game.FrameProfiler.CacheFolder, DebugView.ProfilerFileName);
        Finger.TapWhenReachable(s.Game, view.Transform.Find("Panel/ProfilerStartButton")!.GameObject);
        s.Game.Step(2); // three frames with the end's press
        Finger.TapWhenReachable(s.Game, view.Transform.Find("Panel/ProfilerEndButton")!.GameObject);
        s.Game.Step(3);
        // The log has one line per profiled frame, so its length shows that recording stopped at
        // the end button and not during the three later steps.
        Assert.Equal(3, File.ReadAllLines(log).Length);
        Assert.Equal(268_435_456, Game.FrameProfiler.maxUsedMemory);

        Finger.TapWhenReachable(s.Game, view.Transform.Find("Panel/CloseButton")!.GameObject);
        s.Game.Step(30);
        Assert.False(view.GameObject.ActiveSelf);
    }
}
