namespace Engine;

/// <summary>A running timed sequence. Stop it through its handle; it also stops with its owner's object.</summary>
public sealed class SequenceHandle
{
    internal readonly IEnumerator<Wait> m_Routine;
    internal readonly Behaviour m_Owner;
    internal Wait? m_Wait;
    internal double m_WaitStart;
    internal double m_Carry;
    internal int m_WaitFrame;
    internal int m_FramesLeft;
    internal SequenceHandle? m_Child;
    /// <summary>True for a nested routine this sequence started; false when it only waits for another one's handle.</summary>
    internal bool m_OwnsChild;
    internal SequenceHandle? m_Parent;
    internal bool m_Finished;
    internal bool m_InStep;
    internal bool m_InStepAtEndOfFrameYield;

    internal SequenceHandle(Behaviour owner, IEnumerator<Wait> routine)
    {
        m_Owner = owner;
        m_Routine = routine;
    }

    public bool IsRunning => !m_Finished;

    public Behaviour Owner => m_Owner;

    public void Stop()
    {
        if (m_Finished) return;
        // A nested routine dies with its parent; a sequence merely waited for keeps running.
        if (m_OwnsChild) m_Child?.Stop();
        m_Finished = true;
        m_Owner.World.Sequences.OnStopped(this);
        // A sequence that stops itself (its owner deactivated inside its step) is disposed once the step returns.
        if (m_InStep) return;
        try { m_Routine.Dispose(); } catch (Exception e) { Log.Error($"[Sequence] Error while disposing a stopped sequence: {e.Message}"); }
    }
}
