/*
 * Runs callbacks after a time, after a number of frames or once a condition holds. The add methods
 * put an entry in one of three lists and return it as a handle for binding or removal. On each
 * update, Pass walks the seconds timers, then the frame timers, then the waits, dropping what is
 * finished, removed or bound to a dead object; OnFrameUpdate is raised afterwards. Removal both
 * marks the entry and takes it off its list, because a pass in progress may still hold it in its
 * snapshot.
 */
using Engine;

namespace Jx;

/// <summary>
/// A persistent per-frame timer service: seconds timers (scaled or unscaled, with repeat counts), frame timers
/// and wait-until-condition entries. Entries added during a pass are first visited on the next frame.
/// </summary>
public sealed class GameTimer : SingletonComponent<GameTimer>
{
    public delegate bool ConditionFunc();

    public abstract class TimerInfo
    {
        /// <summary>
        /// Tells "never bound" from "bound to nothing": an entry bound to null is invalid and is
        /// dropped at its next visit, without running.
        /// </summary>
        public bool isBinded;
        public GameObject? bindObject;
        internal bool removed;

        /// <summary>The timer lives only while <paramref name="go"/> exists.</summary>
        public TimerInfo Bind(GameObject? go)
        {
            isBinded = true;
            bindObject = go;
            return this;
        }

        internal bool IsValid => !removed && (!isBinded || bindObject.IsAlive());
    }

    /// <summary>A loops of 1 runs once, a negative value repeats for ever, 0 is finished.</summary>
    public sealed class SecondsTimerInfo : TimerInfo
    {
        public float seconds;
        /// <summary>
        /// Time gathered towards the next run, including what the last run left over.
        /// </summary>
        public float secondsPassed;
        public int loops;
        public bool unscale;
        public Action? action;
    }

    public sealed class FrameTimerInfo : TimerInfo
    {
        public int frames;
        public int framesPassed;
        public int loops;
        public Action? action;
    }

    public sealed class WaitConditionInfo : TimerInfo
    {
        public ConditionFunc? condition;
        public Action? action;
        public bool isDone;
    }

    public readonly List<SecondsTimerInfo> secondsTimers = new();
    public readonly List<FrameTimerInfo> frameTimers = new();
    public readonly List<WaitConditionInfo> waits = new();

    /// <summary>Raised after each pass with the scaled and the unscaled frame time.</summary>
    public event Action<float, float>? OnFrameUpdate;

    /// <summary>
    /// Snapshot buffers reused from frame to frame, which spares a new list for each pass.
    /// </summary>
    private readonly List<SecondsTimerInfo> m_SecondsPass = new();
    private readonly List<FrameTimerInfo> m_FramesPass = new();
    private readonly List<WaitConditionInfo> m_WaitsPass = new();

    public SecondsTimerInfo? AddTimer(float seconds, Action? act) => AddTimer(seconds, 1, false, act);

    public SecondsTimerInfo? AddTimer(float seconds, int loops, Action? act) => AddTimer(seconds, loops, false, act);

    public SecondsTimerInfo? AddTimer(float seconds, int loops, bool unscale, Action? act)
    {
        // Callers must expect null for a period of zero or less or a missing action. A loops value
        // of 0 is accepted, but the entry is dropped at its first visit without running.
        if (seconds <= 0f || act == null) return null;
        var t = new SecondsTimerInfo { seconds = seconds, loops = loops, unscale = unscale, action = act };
        secondsTimers.Add(t);
        return t;
    }

    public SecondsTimerInfo? AddUnscaleTimer(float seconds, Action? act) => AddTimer(seconds, 1, true, act);

    public SecondsTimerInfo? AddUnscaleTimer(float seconds, int loops, Action? act) => AddTimer(seconds, loops, true, act);

    /// <summary>
    /// Removes all timers whose action equals this delegate, not just the first.
    /// </summary>
    public void RemoveTimer(Action? act) => RemoveWhere(secondsTimers, t => t.action == act);

    public void RemoveTimer(SecondsTimerInfo? timer) => RemoveWhere(secondsTimers, t => ReferenceEquals(t, timer));

    public FrameTimerInfo? AddFrameTimer(Action? act) => AddFrameTimer(1, 1, act);

    public FrameTimerInfo? AddFrameTimer(int frames, Action? act) => AddFrameTimer(frames, 1, act);

    public FrameTimerInfo? AddFrameTimer(int frames, int loops, Action? act)
    {
        if (frames < 1 || act == null) return null;
        var t = new FrameTimerInfo { frames = frames, loops = loops, action = act };
        frameTimers.Add(t);
        return t;
    }

    public void RemoveFrameTimer(Action? act) => RemoveWhere(frameTimers, t => t.action == act);

    public void RemoveFrameTimer(FrameTimerInfo? timer) => RemoveWhere(frameTimers, t => ReferenceEquals(t, timer));

    public WaitConditionInfo WaitUtil(ConditionFunc condition, Action? act)
    {
        // Unlike the timers, a wait may have no action. One without a condition is never done by
        // itself and stays until it is removed or its bound object dies.
        var w = new WaitConditionInfo { condition = condition, action = act };
        waits.Add(w);
        return w;
    }

    public void RemoveWaitUtil(Action? act) => RemoveWhere(waits, w => w.action == act);

    public void RemoveWaitUtil(WaitConditionInfo? wait) => RemoveWhere(waits, w => ReferenceEquals(w, wait));

    private static void RemoveWhere<T>(List<T> list, Predicate<T> match) where T : TimerInfo
    {
        // Marking comes first so that an entry removed by another's action is skipped later in the
        // same pass, although the snapshot still lists it.
        foreach (var t in list)
            if (match(t)) t.removed = true;
        list.RemoveAll(match);
    }

    protected override void OnUpdate()
    {
        Pass(Time.DeltaTime, Time.UnscaledDeltaTime);
        OnFrameUpdate?.Invoke(Time.DeltaTime, Time.UnscaledDeltaTime);
    }

    // Walks a snapshot so that actions may add or remove entries; new entries wait for the next pass.
    private void Pass(float delta, float unscaledDelta)
    {
        Snapshot(secondsTimers, m_SecondsPass);
        // Walks from newest to oldest, so of two timers due in the same frame the one added later
        // runs first.
        for (int i = m_SecondsPass.Count - 1; i >= 0; i--)
        {
            var t = m_SecondsPass[i];
            if (t.IsValid) PassTime(t, delta, unscaledDelta);
            // Checked again after the run, since the action may have removed its own timer,
            // destroyed the bound object or used the last loop.
            if (!t.IsValid || t.loops == 0) Drop(secondsTimers, t);
        }
        // This copy is taken only after the seconds timers ran, so a frame timer added by one of
        // their actions is already visited in this pass.
        Snapshot(frameTimers, m_FramesPass);
        for (int i = m_FramesPass.Count - 1; i >= 0; i--)
        {
            var t = m_FramesPass[i];
            if (t.IsValid) PassFrame(t);
            if (!t.IsValid || t.loops == 0) Drop(frameTimers, t);
        }
        Snapshot(waits, m_WaitsPass);
        for (int i = m_WaitsPass.Count - 1; i >= 0; i--)
        {
            var w = m_WaitsPass[i];
            // Validity is tested first, so the condition of a removed entry or of one bound to a
            // dead object is not evaluated.
            if (w.IsValid && !w.isDone && w.condition != null && w.condition())
            {
                w.isDone = true;
                w.action?.Invoke();
            }
            if (!w.IsValid || w.isDone) Drop(waits, w);
        }
        // Emptied so that the buffers do not keep finished entries, and whatever their actions
        // capture, in memory.
        m_SecondsPass.Clear();
        m_FramesPass.Clear();
        m_WaitsPass.Clear();
    }

    private static void Snapshot<T>(List<T> source, List<T> pass)
    {
        pass.Clear();
        pass.AddRange(source);
    }

    private static void Drop<T>(List<T> list, T item) where T : TimerInfo
    {
        item.removed = true;
        list.Remove(item);
    }

    // The overshoot carries into the next round, so a repeating timer does not drift.
    private static void PassTime(SecondsTimerInfo t, float delta, float unscaledDelta)
    {
        if (t.loops == 0) return;
        t.secondsPassed += t.unscale ? unscaledDelta : delta;
        if (t.secondsPassed < t.seconds) return;
        // With a period of 1 s and 0.75 s passed, a 0.5 s frame gives 1.25 and carries 0.25. From
        // zero, a 3.5 s frame leaves 2.5 here and the remainder step below cuts it to 0.5, using
        // up one loop.
        t.secondsPassed -= t.seconds;
        // Counted down before the action, which therefore sees the rounds still left and can
        // change them; negative values are left alone and so repeat for ever.
        if (t.loops > 0) t.loops--;
        t.action?.Invoke();
        if (t.loops == 0) return;
        // A frame longer than several periods runs the action once, not in a burst.
        if (t.secondsPassed >= t.seconds) t.secondsPassed %= t.seconds;
    }

    private static void PassFrame(FrameTimerInfo t)
    {
        if (t.loops == 0) return;
        t.framesPassed++;
        if (t.framesPassed < t.frames) return;
        // The count rises by one per visit and cannot overshoot, so it restarts at zero; with
        // frames at 1 the action runs on each visit.
        t.framesPassed = 0;
        if (t.loops > 0) t.loops--;
        t.action?.Invoke();
    }
}
