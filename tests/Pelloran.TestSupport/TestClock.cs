namespace Pelloran.TestSupport;

/// <summary>A wall clock that answers what the test says, with no time zone shift.</summary>
public sealed class TestClock(Func<DateTime> now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(now(), DateTimeKind.Unspecified), TimeSpan.Zero);

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}
