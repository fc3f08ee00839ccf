/*
 * Advances timed sequences, iterators that yield a Wait, on one thread of control driven by two
 * passes per frame. Start runs a routine's first step at once; after that each pass copies the
 * running list, asks IsReady whether a sequence's wait is over and lets Step advance it to its
 * next yield. A sequence that ends through Finish steps the parent waiting on it directly, so a
 * nested chain can unwind within one pass. Finished handles stay listed, marked by their flag,
 * until Compact removes them after a pass.
 */
namespace Engine;

/// <summary>Runs timed sequences: once per frame after the update pass, and at the end of the frame.</summary>
public sealed class SequenceScheduler
{
    private readonly World m_World;
    private readonly List<SequenceHandle> m_Running = new();
    /// <summary>
    /// Steps may start sequences and so grow m_Running during a pass; iterating this copy keeps the
    /// enumeration valid and leaves newcomers to the next pass.
    /// </summary>
    private readonly List<SequenceHandle> m_Snapshot = new();
    private bool m_HasStopped;

    internal SequenceScheduler(World world) => m_World = world;

    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var s in m_Running) if (!s.m_Finished) n++;
            return n;
        }
    }

    /// <summary>
    /// The first step runs before this returns, so the handle may already be finished. With an
    /// inactive or destroyed owner the routine is never advanced.
    /// </summary>
    internal SequenceHandle Start(Behaviour owner, IEnumerator<Wait> routine, SequenceHandle? parent = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new SequenceHandle(owner, routine) { m_Parent = parent };
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"[Sequence] Cannot start a sequence on inactive or destroyed object '{owner.Name}'");
            handle.m_Finished = true;
            return handle;
        }
        // Listed before its first step, so that a StopAll called from inside that step finds it.
        m_Running.Add(handle);
        Step(handle);
        return handle;
    }

    // By index: stopping disposes routines, whose cleanup blocks may start new sequences.
    internal void StopAll(Behaviour owner)
    {
        // Count is read again each turn, so sequences started by cleanup blocks are visited too;
        // Stop only marks entries, which keeps the indexes valid.
        for (int i = 0; i < m_Running.Count; i++)
        {
            var s = m_Running[i];
            if (s.m_Owner == owner && !s.m_Finished) s.Stop();
        }
    }

    internal void StopAllOn(GameObject go)
    {
        for (int i = 0; i < m_Running.Count; i++)
        {
            var s = m_Running[i];
            if (!s.m_Finished && s.m_Owner.IsAttached && s.m_Owner.GameObject == go) s.Stop();
        }
    }

    internal void OnStopped(SequenceHandle handle) => m_HasStopped = true;

    /// <summary>Frame pass (5): resumes every sequence whose wait is over.</summary>
    internal void ResumeFrame() => Resume(endOfFrame: false);

    /// <summary>Frame pass (8): resumes sequences waiting for the end of the frame.</summary>
    internal void ResumeEndOfFrame()
    {
        m_InEndOfFrame = true;
        try { Resume(endOfFrame: true); }
        finally { m_InEndOfFrame = false; }
    }

    private void Resume(bool endOfFrame)
    {
        m_Snapshot.Clear();
        m_Snapshot.AddRange(m_Running);
        foreach (var s in m_Snapshot)
        {
            // An earlier step in this pass may have stopped or finished this one since the copy
            // was taken.
            if (s.m_Finished || s.m_InStep || s.m_Wait == null) continue;
            if (IsReady(s, endOfFrame)) Step(s);
        }
        Compact();
    }

    private bool IsReady(SequenceHandle s, bool endOfFrame)
    {
        var w = s.m_Wait!;
        var time = m_World.Time;
        int frame = time.FrameCount;
        switch (w.m_Kind)
        {
            case Wait.Kind.EndOfFrame:
                // Yielded in frame 10 before the end-of-frame pass, it resumes in that frame's
                // pass; yielded during that pass, it waits for frame 11.
                return endOfFrame && (frame > s.m_WaitFrame || !s.m_InStepAtEndOfFrameYield);
            case Wait.Kind.NextFrame:
                return !endOfFrame && frame > s.m_WaitFrame;
            case Wait.Kind.Frames:
                return !endOfFrame && frame - s.m_WaitFrame >= w.m_Frames;
            case Wait.Kind.Seconds:
                // The small tolerance keeps floating-point rounding from delaying a due wait by a
                // frame.
                return !endOfFrame && frame > s.m_WaitFrame && time.TimeSinceStartPrecise - s.m_WaitStart >= w.m_Seconds - 1e-9;
            case Wait.Kind.Realtime:
                return !endOfFrame && frame > s.m_WaitFrame && time.UnscaledTimeSinceStartPrecise - s.m_WaitStart >= w.m_Seconds - 1e-9;
            case Wait.Kind.Until:
                return !endOfFrame && frame > s.m_WaitFrame && w.m_Condition!();
            case Wait.Kind.While:
                return !endOfFrame && frame > s.m_WaitFrame && !w.m_Condition!();
            case Wait.Kind.Operation:
                return !endOfFrame && frame > s.m_WaitFrame && w.m_Operation!.IsDone;
            case Wait.Kind.Sequence:
                // Catches what Finish does not resume: waiters on a child ended by Stop, and
                // waiters other than the child's single m_Parent.
                return s.m_Child == null || s.m_Child.m_Finished;
            default:
                return true;
        }
    }

    private void Step(SequenceHandle s)
    {
        var time = m_World.Time;
        // Overshoot of a finished timed wait carries into the next timed wait of the same clock.
        double carry = 0;
        var finishedWait = s.m_Wait;
        if (finishedWait != null && (finishedWait.m_Kind == Wait.Kind.Seconds || finishedWait.m_Kind == Wait.Kind.Realtime))
        {
            double now = finishedWait.m_Kind == Wait.Kind.Seconds ? time.TimeSinceStartPrecise : time.UnscaledTimeSinceStartPrecise;
            // A 1 s wait begun at 10.00 and resumed at 11.02 carries 0.02; a following Seconds
            // wait then counts from 11.00, so chained waits do not drift.
            carry = Math.Max(0, now - s.m_WaitStart - finishedWait.m_Seconds);
        }
        s.m_Child = null;
        s.m_OwnsChild = false;
        s.m_Wait = null;
        s.m_InStep = true;
        bool more;
        try
        {
            more = s.m_Routine.MoveNext();
        }
        catch (Exception e)
        {
            Log.Error($"[Sequence] Exception in a sequence of '{SafeName(s.m_Owner)}': {e}");
            more = false;
        }
        s.m_InStep = false;
        // Stop was called during the step and left disposal to this point, because a running
        // iterator cannot be disposed.
        if (s.m_Finished)
        {
            try { s.m_Routine.Dispose(); } catch (Exception e) { Log.Error($"[Sequence] Error while disposing a stopped sequence: {e.Message}"); }
            return;
        }
        if (!more)
        {
            Finish(s);
            return;
        }
        var w = s.m_Routine.Current ?? Wait.NextFrame;
        s.m_Wait = w;
        s.m_WaitFrame = time.FrameCount;
        s.m_InStepAtEndOfFrameYield = m_InEndOfFrame;
        switch (w.m_Kind)
        {
            case Wait.Kind.Seconds:
                s.m_WaitStart = time.TimeSinceStartPrecise - (finishedWait?.m_Kind == Wait.Kind.Seconds ? carry : 0);
                break;
            case Wait.Kind.Realtime:
                s.m_WaitStart = time.UnscaledTimeSinceStartPrecise - (finishedWait?.m_Kind == Wait.Kind.Realtime ? carry : 0);
                break;
            case Wait.Kind.Sequence:
                s.m_OwnsChild = w.m_Routine != null;
                // The child's first step runs inside Start while m_Child is still null, so a child
                // that ends there does not step this parent through Finish; the check below does
                // it instead.
                if (w.m_Routine != null) s.m_Child = Start(s.m_Owner, w.m_Routine, s);
                else s.m_Child = w.m_Handle;
                if (s.m_Child == null || s.m_Child.m_Finished) Step(s);
                else s.m_Child.m_Parent ??= s;
                break;
        }
    }

    private void Finish(SequenceHandle s)
    {
        s.m_Finished = true;
        m_HasStopped = true;
        try { s.m_Routine.Dispose(); } catch (Exception e) { Log.Error($"[Sequence] Error while disposing a sequence: {e.Message}"); }
        // A parent waiting on this one resumes in the same pass.
        var parent = s.m_Parent;
        // The parent may have stopped or moved on to another wait, so it is stepped only if it
        // still waits for this very child.
        if (parent != null && !parent.m_Finished && parent.m_Child == s && !parent.m_InStep) Step(parent);
    }

    private bool m_InEndOfFrame;

    private void Compact()
    {
        if (!m_HasStopped) return;
        m_Running.RemoveAll(static s => s.m_Finished);
        m_HasStopped = false;
    }

    private static string SafeName(Behaviour b) => b.IsAttached ? b.Name : b.GetType().Name;
}
