/*
 * Checks UpdateManager.CompareVer, which gives 1 when the remote version is newer, 0 when the
 * local one is equal or newer, and 4 when either is not three numbers.
 */
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests;

public sealed class CompareVerTests : IDisposable
{
    private readonly World _world = new();
    private readonly UpdateManager _um = new SceneObject("GameManager").AddComponent<UpdateManager>();

    public void Dispose() => _world.Shutdown();

    /// <summary>
    /// 1.2.9 is below 1.2.10 because fields compare as numbers; as text, "9" would sort after "10".
    /// Spaces and a line end around fields are ignored.
    /// </summary>
    [Theory]
    [InlineData("1.2.9", "1.2.10", 1)]
    [InlineData("1.3.0", "1.2.10", 0)]
    [InlineData("1.2.10", "1.2.10", 0)]
    [InlineData("2.0.0", "10.0.0", 1)]
    [InlineData("1.0.0", "0.9.99", 0)]
    [InlineData(" 1 . 0 . 1 \n", "1.0.2", 1)]
    [InlineData("1.2", "1.2.10", 4)]
    [InlineData("1.2.10", "1.2", 4)]
    [InlineData("1.0.0.0", "1.0.1", 4)]
    [InlineData("1.a.0", "1.0.1", 4)]
    [InlineData("1..0", "1.0.1", 4)]
    [InlineData("-1.0.0", "1.0.1", 4)]
    [InlineData("", "1.0.1", 4)]
    [InlineData(null, "1.0.1", 4)]
    public void Versions_compare_as_three_numbers(string? local, string? remote, int expected)
    {
        Assert.Equal(expected, _um.CompareVer(local, remote));
    }
}
