using Pelloran.Engine.Desktop;

namespace Pelloran.Engine.Desktop.Tests;

public class ClientAreaPressesTests
{
    private static ScreenArea? Area(string name) => name switch
    {
        "small" => new ScreenArea(200, 480, 640, 360),
        "maximised" => new ScreenArea(0, 19, 1280, 881),
        _ => null,
    };

    // The client area at the last poll and now, the pointer: whether the press read now is the window's.
    [Theory]
    [InlineData("small", "small", 500, 600, true)]          // inside, the window standing still
    [InlineData("small", "small", 500, 470, false)]         // on the title bar above the client area
    [InlineData("small", "maximised", 812, 470, false)]     // the maximise button: the grown window lies under the pointer
    [InlineData("maximised", "small", 1251, 9, false)]      // the restore button: the shrunk window is elsewhere
    [InlineData("maximised", "maximised", 1251, 500, true)]
    [InlineData("none", "small", 500, 600, true)]           // the first poll knows only the area now
    [InlineData("none", "small", 100, 100, false)]          // another window's press
    public void A_press_is_the_windows_only_inside_its_client_area_before_and_now(string last, string now, int x, int y, bool ours)
    {
        var presses = new ClientAreaPresses();
        if (Area(last) is { } l) presses.Remember(l);
        Assert.Equal(ours, presses.IsOurs(Area(now)!.Value, x, y));
    }
}
