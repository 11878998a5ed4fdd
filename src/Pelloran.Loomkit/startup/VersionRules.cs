using System.Globalization;

namespace Pelloran.Loomkit;

/// <summary>Comparison of "major.minor.patch" versions, and its numbers as callers of <c>CompareVer</c> see them.</summary>
public static class VersionRules
{
    public static VersionComparison Compare(string? first, string? second)
    {
        var a = Parse(first);
        var b = Parse(second);
        if (a == null || b == null) return VersionComparison.Unreadable;
        for (int i = 0; i < 3; i++)
        {
            if (a[i] < b[i]) return VersionComparison.Lower;
            if (a[i] > b[i]) return VersionComparison.Higher;
        }
        return VersionComparison.Equal;
    }

    /// <summary>1 when an update (the first is lower), 0 when equal or higher, 4 when unreadable.</summary>
    public static int ToCode(VersionComparison comparison) => comparison switch
    {
        VersionComparison.Lower => 1,
        VersionComparison.Unreadable => 4,
        _ => 0,
    };

    private static int[]? Parse(string? text)
    {
        var canonical = UpdateSignature.CanonicalVersion(text);
        if (canonical == null) return null;
        var parts = canonical.Split('.');
        return [int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture),
            int.Parse(parts[2], CultureInfo.InvariantCulture)];
    }
}
