/*
 * Keeps scaled and unscaled time side by side for one world, and offers the current world's values
 * through static properties. World.Frame calls BeginFrame first, then adds the scaled delta to
 * FixedAccumulator and sets InFixedStep around each fixed pass, so that DeltaTime switches to the
 * fixed step there. The frame deltas and totals hold still until the next BeginFrame.
 */
namespace Engine;

/// <summary>The world's clock. Fades run on unscaled time and go on at a time scale of 0.</summary>
public sealed class TimeState
{
    public const float DefaultFixedDeltaTime = 0.02f;
    /// <summary>
    /// World.Frame stops at this count and drops a larger backlog: a 0.2 s frame holds ten steps of
    /// 0.02 s, runs five and zeroes the remaining 0.1 s.
    /// </summary>
    public const int MaxFixedStepsPerFrame = 5;

    private float m_TimeScale = 1f;

    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float TimeSinceStart { get; private set; }
    public float UnscaledTimeSinceStart { get; private set; }
    public double TimeSinceStartPrecise { get; private set; }
    public double UnscaledTimeSinceStartPrecise { get; private set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public int FrameCount { get; private set; }
    public int TargetFrameRate { get; set; } = 60;
    public bool InFixedStep { get; internal set; }
    internal float FixedAccumulator;

    public float TimeScale
    {
        get => m_TimeScale;
        set => m_TimeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled frame time; the fixed step while fixed updates run.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    internal void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta)) unscaledDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        // The scale is read here, so changing TimeScale mid-frame affects FrameDeltaTime from the
        // next frame on.
        FrameDeltaTime = unscaledDelta * m_TimeScale;
        // Totals add up in double and are narrowed afterwards, since a large float would lose
        // small deltas.
        UnscaledTimeSinceStartPrecise += unscaledDelta;
        TimeSinceStartPrecise += FrameDeltaTime;
        UnscaledTimeSinceStart = (float)UnscaledTimeSinceStartPrecise;
        TimeSinceStart = (float)TimeSinceStartPrecise;
    }
}

/// <summary>Static access to the current world's clock, for game code.</summary>
public static class Time
{
    private static TimeState S => World.Current.Time;

    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float FixedDeltaTime => S.FixedDeltaTime;
    public static float TimeSinceStart => S.TimeSinceStart;
    public static float UnscaledTimeSinceStart => S.UnscaledTimeSinceStart;
    public static int FrameCount => S.FrameCount;

    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = value;
    }

    public static int TargetFrameRate
    {
        get => S.TargetFrameRate;
        set => S.TargetFrameRate = value;
    }
}
