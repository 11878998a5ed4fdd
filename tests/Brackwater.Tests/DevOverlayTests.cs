/*
 * Drives a DevOverlay through simulated input frames and checks its visible state: the statistics
 * toggle, the console line, the draw call count and the reload line. The key tests share one
 * InputState and one overlay, which xUnit creates afresh for each test case. No window is needed,
 * since input is fed by hand and drawing goes to a SoftwareRenderer.
 */
using Pelloran.Engine;

namespace Brackwater.Tests;

/// <summary>The overlay's keys and console line, fed frame by frame as the window feeds them.</summary>
public class DevOverlayTests
{
    private readonly InputState _input = new();
    private readonly DevOverlay _overlay = new();

    /// <summary>
    /// Plays one whole frame. The key is released after Update has seen it, so that the next call
    /// with the same key counts as a new press.
    /// </summary>
    private void Frame(KeyCode key = KeyCode.None, string typed = "")
    {
        _input.BeginFrame();
        if (key != KeyCode.None) _input.PressKey(key);
        _input.AddText(typed);
        _overlay.Update(_input, 0.016f);
        if (key != KeyCode.None) _input.ReleaseKey(key);
    }

    [Fact]
    public void F1_toggles_the_statistics_and_F2_opens_a_console_that_edits_one_line()
    {
        Frame(DevOverlay.ToggleKey);
        Assert.True(_overlay.Visible);
        Frame(typed: "ignored");                      // no console: typing goes to the game only
        Frame(DevOverlay.ConsoleKey, "x");            // the opening key types nothing
        Assert.True(_overlay.ConsoleOpen);
        Assert.Equal("", _overlay.ConsoleLine);
        Frame(typed: "1 +\t2");                       // control characters are dropped
        // The dropped tab leaves "1 +2", and Backspace takes off the 2.
        Frame(KeyCode.Backspace);
        Assert.Equal("1 +", _overlay.ConsoleLine);
        Frame(KeyCode.Enter);                         // no script host here: the answer says so
        Assert.Equal(["> 1 +", "error: the script host has not started"], _overlay.History);
        Assert.Equal("", _overlay.ConsoleLine);
        Frame(KeyCode.Escape);
        Assert.False(_overlay.ConsoleOpen);
        Frame(DevOverlay.ToggleKey);
        Assert.False(_overlay.Visible);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Escape_closing_the_console_is_not_also_the_games_back_key(bool consoleOpen)
    {
        if (consoleOpen) Frame(DevOverlay.ConsoleKey);
        // Written out instead of calling Frame, which would release Escape before the checks below
        // read it.
        _input.BeginFrame();
        _input.PressKey(KeyCode.Escape);
        _overlay.Update(_input, 0.016f);

        Assert.False(_overlay.ConsoleOpen);
        // What the game reads after the overlay in the same frame.
        Assert.Equal(!consoleOpen, _input.GetKeyDown(KeyCode.Escape));
        // Closing the console uses up the key-down alone; the key still reads as held in both
        // cases.
        Assert.True(_input.GetKey(KeyCode.Escape));
    }

    [Fact]
    public void Draw_calls_of_the_world_are_counted_and_shown()
    {
        // Clear and DrawRect make the two counted calls; the clip push and pop add none. The
        // overlay then draws straight to the screen, outside the counting wrapper.
        var screen = new SoftwareRenderer(64, 32);
        var counted = _overlay.Counting(screen);
        counted.Clear(new Color(1, 2, 3));
        counted.DrawRect(new Rect(0, 0, 4, 4), new Color(9, 9, 9));
        counted.PushClip(new Rect(0, 0, 8, 8));
        counted.PopClip();
        _overlay.Draw(screen);
        Assert.Equal(2, _overlay.LastDrawCalls);
        Assert.Contains("draw calls 2", _overlay.Lines()[0]);
        Assert.Equal(new Color(9, 9, 9), screen.Screen.GetPixel(1, 1));   // drawing reached the renderer underneath
    }

    [Fact]
    public void A_reload_error_stays_on_screen_until_a_good_reload_whose_line_goes_after_a_while()
    {
        using var folder = new TempDir();
        var world = new World();
        try
        {
            using var reload = new Pelloran.Loomkit.DevelopmentReload(folder.Path);
            var overlay = new DevOverlay { Reload = reload };
            Assert.Null(overlay.ReloadLine);
            reload.Apply(new Pelloran.Loomkit.ReloadNotice(1, [], "src/code/a.lua:1: unexpected symbol near 'x'"));
            overlay.ReloadShown();
            // Twenty updates of 0.5 s make 10 s, longer than the 7 s after which the good reload's
            // line is gone below, so the error is shown not to expire in that time.
            for (int i = 0; i < 20; i++) overlay.Update(_input, 0.5f);
            Assert.Equal("reload error: the pack failed, nothing changed: src/code/a.lua:1: unexpected symbol near 'x'", overlay.ReloadLine);

            // A null error with an empty change list is a successful reload that touched nothing
            // in use, and its line replaces the error.
            reload.Apply(new Pelloran.Loomkit.ReloadNotice(2, [], null));
            overlay.ReloadShown();
            Assert.Equal("reload: nothing the game uses changed", overlay.ReloadLine);
            for (int i = 0; i < 14; i++) overlay.Update(_input, 0.5f);
            Assert.Null(overlay.ReloadLine);
        }
        finally { world.Shutdown(); }
    }
}
