namespace Game;

/// <summary>
/// Spans between saved moments and now are measured in UTC, so a daylight-saving change or a trip across time
/// zones moves nothing. Moments saved as the device's local time (older saves) are read in the clock's zone.
/// </summary>
public static class UtcMoments
{
    public static DateTime Now(TimeProvider _Clock) => _Clock.GetUtcNow().UtcDateTime;

    public static DateTime ToUtc(DateTime _Moment, TimeProvider _Clock)
    {
        if (_Moment.Kind == DateTimeKind.Utc) return _Moment;
        // The extremes mean "never" or "long ago"; shifting them by a zone offset would leave the range.
        if (_Moment == DateTime.MinValue || _Moment == DateTime.MaxValue) return DateTime.SpecifyKind(_Moment, DateTimeKind.Utc);
        var zone = _Clock.LocalTimeZone;
        var local = DateTime.SpecifyKind(_Moment, DateTimeKind.Unspecified);
        // A local time skipped by a clock change has no UTC moment; read it with the standard offset.
        if (zone.IsInvalidTime(local)) return DateTime.SpecifyKind(local - zone.BaseUtcOffset, DateTimeKind.Utc);
        return TimeZoneInfo.ConvertTimeToUtc(local, zone);
    }

    /// <summary>
    /// Time left of a wait of <paramref name="_Hours"/> that began at <paramref name="_Start"/>: a span, never a
    /// moment, so a start near the end of the calendar cannot overflow. Negative once the wait is over.
    /// </summary>
    public static TimeSpan Remaining(DateTime _Start, float _Hours, DateTime _Now)
    {
        // A negative, missing or absurd duration counts as no wait, or as the longest a span can hold.
        double hours = float.IsNaN(_Hours) || _Hours <= 0f ? 0.0 : Math.Min(_Hours, c_LongestWaitHours);
        return TimeSpan.FromHours(hours) - (_Now - _Start);
    }

    /// <summary>A hundred years: beyond any offer, well inside what a span holds.</summary>
    private const double c_LongestWaitHours = 100 * 365.25 * 24;

    /// <summary>A moment minus a span, held inside the calendar (a clock set to the year 1 has no earlier start).</summary>
    public static DateTime Before(DateTime _Moment, TimeSpan _Span) =>
        _Moment.Ticks - DateTime.MinValue.Ticks < _Span.Ticks ? DateTime.SpecifyKind(DateTime.MinValue, _Moment.Kind) : _Moment - _Span;

    /// <summary>A moment plus a span, held inside the calendar.</summary>
    public static DateTime After(DateTime _Moment, TimeSpan _Span) =>
        DateTime.MaxValue.Ticks - _Moment.Ticks < _Span.Ticks ? DateTime.SpecifyKind(DateTime.MaxValue, _Moment.Kind) : _Moment + _Span;

    /// <summary>Time from a saved moment to now; a clock moved back gives zero, never a negative span.</summary>
    public static TimeSpan Since(DateTime _Saved, TimeProvider _Clock)
    {
        var span = Now(_Clock) - ToUtc(_Saved, _Clock);
        return span < TimeSpan.Zero ? TimeSpan.Zero : span;
    }
}
