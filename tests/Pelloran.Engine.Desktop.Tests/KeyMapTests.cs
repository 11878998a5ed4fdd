/*
 * Checks the KeyMap.All table that pairs engine keys with Raylib keys: first that it is complete
 * and free of duplicates, then that sample pairs match by name.
 */
using Pelloran.Engine.Desktop;
using Raylib_cs;

namespace Pelloran.Engine.Desktop.Tests;

public class KeyMapTests
{
    [Fact]
    public void Every_engine_key_is_read_from_exactly_one_distinct_raylib_key()
    {
        var engineKeys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).Order().ToArray();
        // Both sides are sorted and compared whole, so a missing engine key fails, and so does one
        // listed twice.
        Assert.Equal(engineKeys, KeyMap.All.Select(m => m.Key).Order().ToArray());
        // Catches two engine keys reading the same Raylib key, which the comparison above can't
        // see.
        Assert.Equal(KeyMap.All.Length, KeyMap.All.Select(m => m.Raylib).Distinct().Count());
        Assert.DoesNotContain(KeyMap.All, m => m.Raylib == KeyboardKey.Null);
    }

    [Theory]
    [InlineData(KeyCode.A, KeyboardKey.A)]
    [InlineData(KeyCode.Z, KeyboardKey.Z)]
    [InlineData(KeyCode.Alpha0, KeyboardKey.Zero)]
    [InlineData(KeyCode.Alpha9, KeyboardKey.Nine)]
    [InlineData(KeyCode.F1, KeyboardKey.F1)]
    [InlineData(KeyCode.F12, KeyboardKey.F12)]
    [InlineData(KeyCode.Escape, KeyboardKey.Escape)]
    [InlineData(KeyCode.Enter, KeyboardKey.Enter)]
    [InlineData(KeyCode.PageDown, KeyboardKey.PageDown)]
    [InlineData(KeyCode.RightAlt, KeyboardKey.RightAlt)]
    public void Keys_map_to_their_namesakes(KeyCode key, KeyboardKey raylib)
    {
        Assert.Contains((key, raylib), KeyMap.All);
    }
}
