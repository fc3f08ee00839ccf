namespace Engine;

/// <summary>A wall clock that moves only when told: for tests and headless runs.</summary>
public sealed class ManualClock : TimeProvider
{
    private DateTimeOffset m_UtcNow;
    private readonly TimeZoneInfo m_Zone;

    public ManualClock(DateTimeOffset start, TimeZoneInfo? zone = null)
    {
        m_UtcNow = start.ToUniversalTime();
        m_Zone = zone ?? TimeZoneInfo.Utc;
    }

    public override DateTimeOffset GetUtcNow() => m_UtcNow;

    public override TimeZoneInfo LocalTimeZone => m_Zone;

    // Elapsed-time measurements (GetElapsedTime) follow this clock, not the machine's stopwatch.
    public override long GetTimestamp() => m_UtcNow.UtcTicks;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public void Advance(TimeSpan span) => m_UtcNow += span;

    /// <summary>The local wall time without its offset: what older saves wrote as "now".</summary>
    public DateTime LocalNow => GetLocalNow().DateTime;

    /// <summary>The moment the game stamps at a write-out, in UTC.</summary>
    public DateTime UtcNow => GetUtcNow().UtcDateTime;

    /// <summary>Moves the clock anywhere, backwards included (a user changing the device time).</summary>
    public void Set(DateTimeOffset utc) => m_UtcNow = utc.ToUniversalTime();
}
