/*
 * Drives the task, timer, promise and map helpers of Jx through an SdkWorld that each timed test
 * creates and then advances by hand with Step. Nothing moves between steps, so a test can say on
 * which frame a callback is due and check that it came neither earlier nor later. Callbacks write
 * to local lists or counters, and the assertions read those after the steps. Tests that count
 * seconds set Host.FrameTime first, which turns a number of steps into a known span of time.
 */
using Engine;
using Jx;
using Game.Tests.Channel.Sdk;
using Task = Jx.Task;

namespace Game.Tests.Channel;

public sealed class TaskToolkitTests
{
    /// <summary>
    /// Being an iterator, it logs nothing until a step first advances it. It then writes name:0
    /// with the frame number, and one more entry after each wait is over, so n waits give n + 1
    /// entries and no waits give just one.
    /// </summary>
    private static IEnumerator<Wait> Steps(List<string> log, string name, params Wait[] waits)
    {
        log.Add(name + ":0@" + Time.FrameCount);
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            log.Add(name + ":" + (i + 1) + "@" + Time.FrameCount);
        }
    }

    [Fact]
    public void A_task_starts_on_the_next_frame_and_completes_in_order()
    {
        using var w = new SdkWorld();
        w.Step();
        var log = new List<string>();
        var events = new List<string>();
        var task = Task.Start(Steps(log, "a"), t => events.Add("completed " + t.Name));
        task.OnStart(_ => events.Add("started"));
        int startFrame = Time.FrameCount;
        Assert.True(task.IsRunning);
        Assert.Empty(log);
        w.Step();
        Assert.Equal(new[] { "a:0@" + (startFrame + 1) }, log);
        Assert.True(task.IsCompleted);
        Assert.False(task.IsRunning);
        Assert.Equal(new[] { "completed Task1" }, events); // the start event came before this listener subscribed
        // One more step is made before the finished task must be gone from the manager's list.
        w.Step();
        Assert.Empty(TaskManager.inst.taskInfos);
    }

    [Fact]
    public void Pause_holds_the_sequence_and_stop_fires_after_the_current_wait()
    {
        using var w = new SdkWorld();
        // One second a frame makes Wait.Seconds(10) below last ten frames.
        w.Host.FrameTime = 1f;
        var log = new List<string>();
        var task = Task.Start(Steps(log, "p", Wait.NextFrame, Wait.NextFrame, Wait.NextFrame));
        // Two steps log p:0 and p:1. The pause then holds the task for three frames, and a single
        // step after Unpause brings p:2.
        w.Step(2);
        Assert.Equal(2, log.Count);
        task.Pause();
        w.Step(3);
        Assert.Equal(2, log.Count);
        task.Unpause();
        w.Step();
        Assert.Equal(3, log.Count);

        var stopped = new List<string>();
        var slow = Task.Start(Steps(log, "s", Wait.Seconds(10)));
        slow.OnStop(_ => stopped.Add("stop")).OnComplete(_ => stopped.Add("complete"));
        w.Step(2);
        // Stopped after two of its ten seconds. Seven frames in, no listener has been called; by
        // twelve the wait has run out and only the stop listener has fired.
        slow.Stop();
        w.Step(5);
        Assert.Empty(stopped);
        w.Step(5);
        Assert.Equal(new[] { "stop" }, stopped);
        Assert.False(slow.IsCompleted);
    }

    [Fact]
    public void Continuations_and_joins_wait_for_completion()
    {
        using var w = new SdkWorld();
        var log = new List<string>();
        var first = Task.Start(Steps(log, "first", Wait.Frames(3)));
        var then = first.Then(Steps(log, "then"));
        var held = Task.Start(Steps(log, "held", Wait.NextFrame));
        // The held task was already started by itself. Tying it to the first one before any step
        // keeps it from logging held:0 too early.
        first.Then(held);
        var all = Task.WhenAll(first, then, held);
        var any = Task.WhenAny(5, first, then);
        w.Step(12);
        Assert.True(then.IsCompleted);
        // The held task runs only after the first one, and is let go rather than kept paused for ever.
        Assert.True(held.IsCompleted);
        Assert.False(held.IsPaused);
        Assert.True(log.IndexOf(log.First(l => l.StartsWith("first:1", StringComparison.Ordinal))) < log.IndexOf(log.First(l => l.StartsWith("held:0", StringComparison.Ordinal))));
        Assert.True(all.IsCompleted);
        Assert.True(any.IsCompleted); // a count above the number of tasks waits for all of them

        var stopped = Task.Start(Steps(log, "x", Wait.Frames(2)));
        // A task stopped before its first step never counts as completed, so a join on it stays
        // open, whereas a join over no tasks completes even with a count of 1.
        stopped.Stop();
        var never = Task.WhenAll(stopped);
        var empty = Task.WhenAny(1);
        w.Step(10);
        Assert.False(never.IsCompleted);
        Assert.True(empty.IsCompleted);
    }

    [Fact]
    public void Seconds_timers_count_scaled_or_unscaled_time_repeat_and_do_not_drift()
    {
        using var w = new SdkWorld();
        w.Host.FrameTime = 0.3f;
        var timer = GameTimer.inst;
        // An interval of zero creates no timer and gives null, for seconds and frames alike.
        Assert.Null(timer.AddTimer(0f, () => { }));
        Assert.Null(timer.AddFrameTimer(0, () => { }));
        var times = new List<float>();
        int once = 0, scaled = 0, unscaled = 0;
        // A loop count of -1 repeats without end. The 0.2 s overshoot at 1.2 makes the next call
        // due at 2.0, met at 2.1; restarting from zero would give 1.2 and 2.4, only two calls in 3
        // s.
        timer.AddTimer(1f, -1, () => times.Add(Time.TimeSinceStart));
        timer.AddTimer(1f, () => once++);
        w.Step(10); // 3 s
        Assert.Equal(1, once);
        Assert.DoesNotContain(timer.secondsTimers, t => t.loops == 0);
        // Fires at 1.2, 2.1, 3.0: the overshoot carries over instead of piling up.
        Assert.Equal(3, times.Count);
        Assert.Equal(3.0f, times[2], 3);

        Time.TimeScale = 0f;
        timer.AddTimer(0.5f, 2, () => scaled++);
        // With the time scale at zero only this timer advances. Its two loops are used up after
        // 0.6 and 1.2 s, so the rest of the 3 s adds nothing.
        timer.AddUnscaleTimer(0.5f, 2, () => unscaled++);
        w.Step(10);
        Assert.Equal(0, scaled);
        Assert.Equal(2, unscaled);
    }

    [Fact]
    public void Frame_timers_and_waits_run_when_due_and_are_removed()
    {
        using var w = new SdkWorld();
        var timer = GameTimer.inst;
        int frames = 0, waited = 0;
        bool open = false;
        // Kept in a variable because RemoveFrameTimer finds the timer by its callback.
        Action tick = () => frames++;
        // Due on frames 2, 4 and 6; it is removed after frame 4, so the third call never comes.
        timer.AddFrameTimer(2, 3, tick);
        timer.WaitUtil(() => open, () => waited++);
        w.Step(4);
        Assert.Equal(2, frames);
        timer.RemoveFrameTimer(tick);
        w.Step(4);
        Assert.Equal(2, frames);
        open = true;
        w.Step(3);
        Assert.Equal(1, waited);
        Assert.Empty(timer.waits);

        var bound = new GameObject("Bound");
        int boundRuns = 0;
        // Runs once a frame until its bound object is destroyed, after which the endless timer
        // must leave the list by itself.
        timer.AddFrameTimer(1, -1, () => boundRuns++)!.Bind(bound);
        w.Step(2);
        w.World.DestroyNow(bound);
        w.Step(3);
        Assert.Equal(2, boundRuns);
        Assert.Empty(timer.frameTimers);
    }

    [Fact]
    public void Promises_chain_and_join()
    {
        using var w = new SdkWorld();
        var seen = new List<string>();
        Promise.ResolveCallback resolveLater = null!;
        // Hands its resolve callback out, so that the test can settle this promise later.
        var pending = new Promise((resolve, _) => resolveLater = resolve);
        var done = new Promise((resolve, _) => resolve(new object?[] { 7 }));
        done.Then(v => seen.Add("then " + v[0]));
        Assert.Equal(new[] { "then 7" }, seen); // inside Then: already settled

        var rejected = new Promise((_, reject) => reject(new object?[] { "no" }));
        rejected.Then(_ => seen.Add("wrong"), v => seen.Add("rejected " + v[0]));
        Assert.Equal("rejected no", seen[^1]);

        // The first argument is how many must resolve: two of the three already have, so the
        // result is resolved without a step. With no promises at all Any gives null.
        var any = Promise.Any(2, done, new Promise((r, _) => r(Array.Empty<object?>())), pending)!;
        Assert.Equal(Promise.Status.Resolved, any.status);
        Assert.Null(Promise.Any(1));

        var all = Promise.All(done, pending);
        // A rejected member leaves the join pending; it does not reject it.
        var stuck = Promise.All(rejected);
        w.Step(3);
        Assert.Equal(Promise.Status.Pending, all.status);
        resolveLater(Array.Empty<object?>());
        w.Step(2);
        Assert.Equal(Promise.Status.Resolved, all.status);
        Assert.Equal(Promise.Status.Pending, stuck.status);
    }

    [Fact]
    public void Map_serialization_round_trips_the_shorter_list()
    {
        var map = new Serialization<string, int>(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 });
        map.OnBeforeSerialize();
        Assert.Equal(new[] { "a", "b" }, map.keys);
        // Leaves two keys and one value; the rebuilt map pairs them by index and drops the key
        // without a value.
        map.values.RemoveAt(1);
        map.OnAfterDeserialize();
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1 }, map.ToDictionary());
    }
}
