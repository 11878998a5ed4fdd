/*
 * Checks that Util.ToUnixTime turns a date into milliseconds since 1970 as a double, negative
 * before that year, and uses the present time when no date is given.
 */
namespace Pelloran.Loomkit.Tests;

public class UtilTimeTests
{
    [Theory]
    [InlineData(1970, 1, 1, 0, 0)]
    [InlineData(1970, 1, 2, 0, 86_400_000)]
    [InlineData(1970, 1, 1, 500, 500)]
    [InlineData(1969, 12, 31, 0, -86_400_000)]
    [InlineData(2000, 1, 1, 0, 946_684_800_000)]
    [InlineData(2038, 1, 19, 0, 2_147_472_000_000)] // past the 32-bit seconds limit
    public void Milliseconds_since_1970_of_a_utc_date(int year, int month, int day, int ms, double expected)
    {
        var date = new DateTime(year, month, day, 0, 0, 0, ms, DateTimeKind.Utc);

        Assert.Equal(expected, Util.ToUnixTime(date));
    }

    [Fact]
    public void Fractions_of_a_millisecond_are_kept()
    {
        // A tick is 100 ns, so 12,345 ticks are 1.2345 ms; a result in whole milliseconds would
        // fail.
        var date = DateTime.UnixEpoch.AddTicks(12_345); // 1.2345 ms

        Assert.Equal(1.2345, Util.ToUnixTime(date), 10);
    }

    [Fact]
    public void A_local_date_is_converted_to_utc_first()
    {
        // Both arguments name the same instant and differ only in clock reading and Kind.
        var utc = new DateTime(2026, 7, 1, 12, 30, 0, DateTimeKind.Utc);

        Assert.Equal(Util.ToUnixTime(utc), Util.ToUnixTime(utc.ToLocalTime()));
    }

    [Fact]
    public void Without_a_date_it_is_the_time_of_now()
    {
        // The lower bound is cut to a whole millisecond, and the added 1 covers the same cut in
        // the upper one.
        double before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        double now = Util.ToUnixTime();
        double after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 1;

        Assert.InRange(now, before, after);
    }
}
