/*
 * Covers the checks made before a window opens: whether a display can be found, and whether the
 * size is valid. The environment is passed in as a lookup function and the system as a flag, so
 * the results don't depend on the machine running the tests.
 */
using Pelloran.Engine.Desktop;

namespace Pelloran.Engine.Desktop.Tests;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, true, false)]
    [InlineData("", "", true, false)]
    [InlineData(":0", null, true, true)]
    [InlineData(null, "wayland-0", true, true)]
    [InlineData(null, null, false, true)] // other systems always have their own windowing
    public void Display_is_found_from_the_environment(string? display, string? wayland, bool linux, bool expected)
    {
        var env = Environment(display, wayland);
        Assert.Equal(expected, DisplayCheck.HasDisplay(env, linux));
    }

    [Fact]
    public void Window_without_a_display_throws_before_touching_raylib()
    {
        // Raylib would kill the process here; the window must refuse first.
        var e = Assert.Throws<InvalidOperationException>(() => new DesktopWindow("t", 100, 100, Environment(null, null), isLinux: true));
        Assert.StartsWith("no display: set DISPLAY or run under xvfb-run", e.Message);
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(100, -1)]
    public void Window_size_must_be_positive(int width, int height)
    {
        // The environment has no display either, so getting this exception shows that the size is
        // checked before the display.
        Assert.Throws<ArgumentOutOfRangeException>(() => new DesktopWindow("t", width, height, Environment(null, null), isLinux: true));
    }

    /// <summary>
    /// Stands in for the process environment; names other than these two read as unset.
    /// </summary>
    private static Func<string, string?> Environment(string? display, string? wayland) =>
        name => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null };
}
