namespace Pelloran.Loomkit.Tests;

public sealed class VersionRulesTests
{
    // Equal and higher share the update code 0; the repair check and the install guard need them apart.
    [Theory]
    [InlineData("1.2.9", "1.2.10", VersionComparison.Lower, 1)]
    [InlineData("1.2.10", " 1.2.10\n", VersionComparison.Equal, 0)]
    [InlineData("10.0.0", "9.99.99", VersionComparison.Higher, 0)]
    [InlineData("1.2", "1.2.0", VersionComparison.Unreadable, 4)]
    [InlineData("1.2.0", null, VersionComparison.Unreadable, 4)]
    public void Versions_are_lower_equal_higher_or_unreadable(string? first, string? second, VersionComparison expected, int code)
    {
        Assert.Equal(expected, VersionRules.Compare(first, second));
        Assert.Equal(code, VersionRules.ToCode(expected));
    }
}
