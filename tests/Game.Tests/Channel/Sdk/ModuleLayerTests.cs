/*
 * Exercises the layer between the game's SDK managers and Java: how managers come into being,
 * which Java target a call reaches, how answers are converted, and the helpers for timers, child
 * lookup and logging. Each test opens its own world, acts through a manager or AndroidBridge, then
 * reads the recorded Java calls or the captured log lines. Managers, the bridge and the timer list
 * are reached through static members, so the world has to exist before they are touched.
 */
using Engine;
using Game.Tests.Support;
using Platform;
using Qv;
using Qv.Extend;

namespace Game.Tests.Channel.Sdk;

public sealed class ModuleLayerTests
{
    [Fact]
    public void First_read_makes_a_persistent_named_manager_with_its_android_side_installed()
    {
        using var w = new SdkWorld();
        var tj = TjManager.Instance;
        Assert.Equal("TjManager", tj.GameObject.Name);
        Assert.Equal("Tj", tj.mTag);
        Assert.True(tj.GameObject.IsPersistent);
        Assert.Same(tj, TjManager.Instance);
        Assert.Contains("Instance Name: TjManager", w.Lines);

        tj.StartLevel("3");
        Assert.Equal(new[] { "startLevel" }, w.Methods);
        Assert.Equal(DesktopJavaBridge.BridgeClass, w.Java.Calls[0].Target);
    }

    [Fact]
    public void A_manager_placed_in_the_scene_is_set_up_like_a_made_one_and_two_are_reported()
    {
        // The component is added before PayManager.Instance is first read, so the read has to
        // adopt the placed one instead of making another.
        using var w = new SdkWorld();
        var placed = new GameObject("Somewhere").AddComponent<PayManager>();
        Assert.Same(placed, PayManager.Instance);
        Assert.True(placed.GameObject.IsPersistent);
        Assert.Equal("Pay", placed.mTag);
        placed.OpenMoreGame();
        Assert.Equal(new[] { "openMoreGame" }, w.Methods);

        // This second world has its own log, which is why the warning is looked for in w2.Lines,
        // and it closes before the first one does.
        var w2 = new SdkWorld();
        using (w2)
        {
            var first = new GameObject("A").AddComponent<SocialManager>();
            new GameObject("B").AddComponent<SocialManager>();
            Assert.Same(first, SocialManager.Instance);
            Assert.Contains("More than 1!", w2.Lines);
        }
    }

    [Fact]
    public void A_destroyed_manager_is_made_again_on_the_next_read()
    {
        using var w = new SdkWorld();
        var core = CoreManager.Instance;
        // The object is destroyed at once, so the log line is there without a step; the next read
        // must then notice that the old manager is gone.
        w.World.DestroyNow(core.GameObject);
        Assert.Contains("OnDestroy~~~~~~~", w.Lines);
        var again = CoreManager.Instance;
        Assert.NotNull(again);
        Assert.NotSame(core, again);
        Assert.Equal("desktop", again.GetChannel());
    }

    [Fact]
    public void The_layer_calls_the_java_side_the_host_installed_and_each_new_world_starts_with_a_fresh_stand_in()
    {
        // Made outside the rig so that it outlives it. The count of one at the end shows that the
        // next world sent nothing to this bridge.
        var installed = new DesktopJavaBridge();
        using (var rig = new TestRig())
        {
            PlatformServices.Java = installed;
            Assert.Equal("Oxygen Planets", AndroidBridge.Instance.CallFun<string>("getAppName"));
            Assert.Equal("getAppName", Assert.Single(installed.Calls).Method);
        }
        using var next = new TestRig();
        Assert.NotSame(installed, PlatformServices.Java);
        Assert.Single(installed.Calls);
    }

    [Fact]
    public void Calls_go_to_the_bridge_class_then_the_fallback_class_then_the_activity()
    {
        using var w = new SdkWorld();
        w.Java.Classes.Clear();
        w.Java.Classes.Add(AndroidBridge.FallbackClassName);
        // Java is assigned after Classes has changed, and assigned again below after the next
        // change, so that each search sees the new set. Here the first name misses and the second
        // is found, which logs one miss.
        AndroidBridge.Java = w.Java;
        AndroidBridge.Instance.CallFun("getAppName");
        Assert.Equal(AndroidBridge.FallbackClassName, w.Java.Calls[^1].Target);
        Assert.Contains("AndroidBridge:OnsingletonInit can't find 'com.tarvo.game.AndroidBridge'", w.Lines);

        // With no class known, both names miss and the call lands on the activity, still returning
        // a typed answer.
        w.Java.Classes.Clear();
        AndroidBridge.Java = w.Java;
        Assert.Equal("Oxygen Planets", AndroidBridge.Instance.CallFun<string>("getAppName"));
        Assert.Equal("activity", w.Java.Calls[^1].Target);
        Assert.Contains("AndroidBridge:OnsingletonInit can't find 'androidx.appcompat.app.nat.vm.AB'", w.Lines);
    }

    [Fact]
    public void Without_an_activity_the_bridge_fails_and_activity_calls_answer_defaults()
    {
        using var w = new SdkWorld();
        // The activity is taken away before the manager makes its first call, so the bridge itself
        // fails and nothing is recorded.
        w.Java.HasActivity = false;
        var e = Assert.Throws<InvalidOperationException>(() => PayManager.Instance.OpenMoreGame());
        Assert.Equal("AndroidManger curActivity is null !", e.Message);
        Assert.Empty(w.Java.Calls);
    }

    [Fact]
    public void Activity_calls_without_an_activity_do_nothing_and_typed_ones_answer_the_default()
    {
        using var w = new SdkWorld();
        // The bridge is read while the activity still exists. In the test above the activity goes
        // first, and there the call throws instead of answering a default.
        var bridge = AndroidBridge.Instance;
        w.Java.HasActivity = false;
        bridge.CallActivityFun("openMoreGame");
        Assert.False(bridge.CallActivityFun<bool>("isMoreGameBtn"));
        Assert.Equal(0, bridge.CallActivityFun<int>("getNetState"));
        Assert.Empty(w.Java.Calls);
    }

    [Fact]
    public void An_unknown_java_method_is_an_error_the_caller_sees()
    {
        using var w = new SdkWorld();
        var e = Assert.Throws<JavaException>(() => AndroidBridge.Instance.CallFun("noSuchMethod", "x"));
        Assert.Contains("noSuchMethod", e.Message);
        Assert.Throws<ArgumentException>(() => w.Java.SetAnswer("noSuchMethod", true));
    }

    [Fact]
    public void A_malformed_typed_answer_fails_the_call_instead_of_inventing_a_value()
    {
        using var w = new SdkWorld();
        // Answers are kept as text and converted to the type the caller asks for: "wifi" is no int
        // and throws, while "2" comes back as 2.
        w.Java.SetAnswer("getNetState", "wifi");
        Assert.Throws<JavaException>(() => CoreManager.Instance.GetNetState());
        w.Java.SetAnswer("getNetState", "2");
        Assert.Equal(2, CoreManager.Instance.GetNetState());
    }

    [Fact]
    public void Maps_reach_java_in_their_own_order()
    {
        using var w = new SdkWorld();
        // The keys are added as z then a, so a bridge that sorted them would fail here. A null map
        // stays null and does not become an empty one.
        var attrs = new Dictionary<string, string> { ["z"] = "1", ["a"] = "2" };
        TjManager.Instance.TJCustomEvent("buy", attrs);
        var map = Assert.IsType<JavaMap>(w.Java.Calls[0].Arguments[1]);
        Assert.Equal(new[] { "z", "a" }, map.Entries.Select(e => e.Key));
        Assert.Null(AndroidBridge.ToJavaMap(null));
    }

    /// <summary>
    /// With period 3 and repeat 2 the task fires on beat 3 with 1 left and on beat 6 with 0 left,
    /// then leaves on beat 9, a full period after its last firing. With repeat 0 it fires never and
    /// leaves on beat 2.
    /// </summary>
    [Theory]
    [InlineData(3, 2, new[] { 3, 6 }, new[] { 1, 0 }, 9)]
    [InlineData(2, 0, new int[0], new int[0], 2)]
    public void Timer_tasks_fire_their_count_then_leave_at_the_next_expiry(int period, int repeat, int[] firedAt, int[] received, int removedAt)
    {
        using var w = new SdkWorld();
        var fired = new List<(int Beat, int Left)>();
        int beat = 0;
        // The callback captures the variable beat, not its value, so it records the beat during
        // which it fires.
        TimerTask.AddTask(period, left => fired.Add((beat, left)), "t", repeat);
        for (beat = 1; beat <= removedAt; beat++)
        {
            // Checked before every beat, the removing one included, so a task that left early
            // would fail here.
            Assert.Single(TimerTask.taskList);
            TimerTask.HeartBeat();
        }
        Assert.Empty(TimerTask.taskList);
        Assert.Equal(firedAt, fired.Select(f => f.Beat));
        Assert.Equal(received, fired.Select(f => f.Left));
    }

    [Fact]
    public void Endless_tasks_fire_every_period_until_removed_and_removal_by_target_takes_the_later_one()
    {
        using var w = new SdkWorld();
        int fired = 0;
        // A repeat of -1 means no end: nine beats at period 3 give three firings and the task
        // stays listed.
        var endless = TimerTask.AddTask(3, _ => fired++, "a", -1);
        for (int i = 0; i < 9; i++) TimerTask.HeartBeat();
        Assert.Equal(3, fired);

        var later = TimerTask.AddTask(1, null, "a", 5);
        // Both tasks share the target "a", and only the later one goes, so HaveTargetTask still
        // answers true until the endless task is removed by reference.
        TimerTask.RemoveTaskByTarget("a");
        Assert.Equal(new[] { endless }, TimerTask.taskList);
        Assert.True(TimerTask.HaveTargetTask("a"));
        TimerTask.RemoveTask(endless);
        Assert.False(TimerTask.HaveTargetTask("a"));
        Assert.NotSame(endless, later);
    }

    [Fact]
    public void The_core_manager_beats_the_timer_once_a_second()
    {
        using var w = new SdkWorld();
        int fired = 0;
        TimerTask.AddTask(1, _ => fired++, "beat", -1);
        // Read only for its side effect: the manager has to exist for the steps below to reach the
        // timer.
        _ = CoreManager.Instance;
        // The checks bracket each beat instead of naming its exact step: none by step 59, one by
        // 61, still one at 118, two by 122.
        w.Step(59);
        Assert.Equal(0, fired);
        w.Step(2);
        Assert.Equal(1, fired);
        w.Step(57);
        Assert.Equal(1, fired);
        w.Step(4);
        Assert.Equal(2, fired);
    }

    [Fact]
    public void FindChild_prefers_a_direct_child_over_a_deeper_namesake()
    {
        using var w = new SdkWorld();
        var root = new GameObject("Root");
        var first = new GameObject("First");
        // First is attached before the direct Target, so a plain depth-first walk would meet the
        // deeper namesake first and fail the check below.
        first.Transform.SetParent(root.Transform);
        var deep = new GameObject("Target");
        deep.Transform.SetParent(first.Transform);
        var direct = new GameObject("Target");
        direct.Transform.SetParent(root.Transform);

        Assert.Same(direct.Transform, Sys.FindChild(root.Transform, "Target"));
        Assert.Same(deep.Transform, Sys.FindChild(first.Transform, "Target"));
        Assert.Null(Sys.FindChild(root.Transform, "Missing"));
    }

    [Fact]
    public void Layer_log_lines_carry_the_prefix_and_formatted_ones_carry_it_twice()
    {
        using var w = new SdkWorld();
        Qv.Extend.Log.Debug("hello");
        Qv.Extend.Log.Debug("T", "plain");
        // The formatted form puts the prefix into its text and the log adds it again; a null
        // format leaves the text after the tag empty.
        Qv.Extend.Log.Info("T", "n={0} m={1}", 1, "x");
        Qv.Extend.Log.Warning("T", null);
        Assert.Contains("RkSDK: hello", w.Lines);
        Assert.Contains("RkSDK: T plain", w.Lines);
        Assert.Contains("INFO/RkSDK: RkSDK: T: n=1 m=x", w.Lines);
        Assert.Contains("WARNING/RkSDK: RkSDK: T: ", w.Lines);
    }
}
