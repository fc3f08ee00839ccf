namespace Engine;

/// <summary>What a timed sequence waits for before its next step. Yield one from an <c>IEnumerator&lt;Wait&gt;</c>.</summary>
public sealed class Wait
{
    internal enum Kind { NextFrame, Seconds, Realtime, Until, While, EndOfFrame, Frames, Operation, Sequence }

    internal readonly Kind m_Kind;
    internal readonly double m_Seconds;
    internal readonly int m_Frames;
    internal readonly Func<bool>? m_Condition;
    internal readonly IAsyncOperation? m_Operation;
    internal readonly IEnumerator<Wait>? m_Routine;
    internal readonly SequenceHandle? m_Handle;

    private Wait(Kind kind, double seconds = 0, int frames = 0, Func<bool>? condition = null,
        IAsyncOperation? operation = null, IEnumerator<Wait>? routine = null, SequenceHandle? handle = null)
    {
        m_Kind = kind;
        m_Seconds = seconds;
        m_Frames = frames;
        m_Condition = condition;
        m_Operation = operation;
        m_Routine = routine;
        m_Handle = handle;
    }

    /// <summary>Resume at the next frame's sequence pass. <c>yield return null</c> means the same.</summary>
    public static readonly Wait NextFrame = new(Kind.NextFrame);

    /// <summary>Resume at the end of this frame, after rendering.</summary>
    public static readonly Wait EndOfFrame = new(Kind.EndOfFrame);

    /// <summary>Scaled seconds. Resumes on the first frame at which at least this much time has passed; the overshoot carries into a chained wait.</summary>
    public static Wait Seconds(double seconds) => new(Kind.Seconds, seconds: seconds);

    /// <summary>Unscaled seconds.</summary>
    public static Wait Realtime(double seconds) => new(Kind.Realtime, seconds: seconds);

    /// <summary>Resume once the condition holds (checked once per frame, from the next frame on).</summary>
    public static Wait Until(Func<bool> condition) => new(Kind.Until, condition: condition);

    /// <summary>Resume once the condition no longer holds (checked once per frame, from the next frame on).</summary>
    public static Wait While(Func<bool> condition) => new(Kind.While, condition: condition);

    public static Wait Frames(int frames) => new(Kind.Frames, frames: Math.Max(1, frames));

    public static Wait For(IAsyncOperation operation) => new(Kind.Operation, operation: operation);

    /// <summary>Runs a nested sequence (its first step at once) and resumes when it ends.</summary>
    public static Wait For(IEnumerator<Wait> routine) => new(Kind.Sequence, routine: routine);

    /// <summary>Resumes when an already running sequence ends.</summary>
    public static Wait For(SequenceHandle handle) => new(Kind.Sequence, handle: handle);
}

/// <summary>Work that finishes on a later frame (a scene load).</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
    float Progress { get; }
}
