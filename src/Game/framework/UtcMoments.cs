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

    /// <summary>Time from a saved moment to now; a clock moved back gives zero, never a negative span.</summary>
    public static TimeSpan Since(DateTime _Saved, TimeProvider _Clock)
    {
        var span = Now(_Clock) - ToUtc(_Saved, _Clock);
        return span < TimeSpan.Zero ? TimeSpan.Zero : span;
    }
}
