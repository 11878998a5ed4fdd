namespace Pelloran.Loomkit;

public sealed partial class Util
{
    /// <summary>Milliseconds, with fractions, from 1970-01-01 00:00:00 UTC to <paramref name="date"/> taken as UTC.</summary>
    /// <remarks>A date of unspecified kind counts as local time.</remarks>
    public static double ToUnixTime(DateTime date) => (date.ToUniversalTime() - DateTime.UnixEpoch).TotalMilliseconds;

    /// <summary>Milliseconds, with fractions, from 1970-01-01 00:00:00 UTC to now.</summary>
    public static double ToUnixTime() => (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
}
