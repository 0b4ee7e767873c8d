namespace Jabbo.Tests.TimeAway;

/// <summary>A wall clock the test moves by hand, in UTC so local times need no time zone.</summary>
internal sealed class ManualWallClock(DateTime start) : TimeProvider
{
    private DateTimeOffset _now = new(DateTime.SpecifyKind(start, DateTimeKind.Utc));

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    public override DateTimeOffset GetUtcNow() => _now;
    public void Advance(TimeSpan by) => _now += by;
}
