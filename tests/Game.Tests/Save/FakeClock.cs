namespace Game.Tests.Save;

/// <summary>A wall clock that only moves when a test moves it, in a fixed time zone.</summary>
public sealed class FakeClock : TimeProvider
{
    private DateTimeOffset m_UtcNow;
    private readonly TimeZoneInfo m_Zone;

    public FakeClock(DateTimeOffset utcNow, TimeSpan zoneOffset)
    {
        m_UtcNow = utcNow.ToUniversalTime();
        m_Zone = TimeZoneInfo.CreateCustomTimeZone("Test" + zoneOffset, zoneOffset, "Test", "Test");
    }

    public override DateTimeOffset GetUtcNow() => m_UtcNow;

    public override TimeZoneInfo LocalTimeZone => m_Zone;

    public void Advance(TimeSpan span) => m_UtcNow += span;

    /// <summary>What the game calls "now": the local wall time without an offset.</summary>
    public DateTime LocalNow => GetLocalNow().DateTime;

    /// <summary>The moment the game stamps at a write-out, in UTC.</summary>
    public DateTime UtcNow => GetUtcNow().UtcDateTime;
}
