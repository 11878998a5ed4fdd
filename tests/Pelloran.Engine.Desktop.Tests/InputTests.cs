using System.Diagnostics;
using System.Numerics;
using Pelloran.Engine.Desktop;
using Raylib_cs;

namespace Pelloran.Engine.Desktop.Tests;

/// <summary>Real X input sent with xdotool to the test window, read back through PollInput.</summary>
[Collection("window")]
public class InputTests(WindowFixture window)
{
    private sealed record Snapshot(Vector2 Pointer, bool Held, bool Down, bool Up, bool KeyA, bool KeyADown, bool KeyAUp, string Typed, float Scroll);

    private static void Xdotool(string args)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", args) { RedirectStandardError = true })!;
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {args}: {p.StandardError.ReadToEnd()}");
    }

    /// <summary>Sends the input, then runs frames so that the window receives and reports it.</summary>
    private List<Snapshot> After(DesktopHost host, string xdotoolArgs, int frames = 4)
    {
        Xdotool(xdotoolArgs);
        return window.Run(w =>
        {
            var seen = new List<Snapshot>();
            host.Run((r, input, _) => seen.Add(new Snapshot(input.PointerPosition, input.GetButton(0), input.GetButtonDown(0), input.GetButtonUp(0),
                input.GetKey(KeyCode.A), input.GetKeyDown(KeyCode.A), input.GetKeyUp(KeyCode.A), input.TypedText, input.ScrollDelta)), frames);
            return seen;
        });
    }

    [WindowFact(NeedsXdotool = true)]
    public void Pointer_buttons_wheel_keys_and_typed_text_arrive_in_the_input_state()
    {
        var origin = window.Run(_ => Raylib.GetWindowPosition());
        var host = window.Run(w => new DesktopHost(w)); // one input state throughout, so edges are real
        After(host, "mousemove 0 0"); // settle whatever earlier tests left
        var moved = After(host, $"mousemove {(int)origin.X + 50} {(int)origin.Y + 60}");
        Assert.Equal(new Vector2(50, 60), moved[^1].Pointer);

        var pressed = After(host, "mousedown 1");
        Assert.True(pressed[^1].Held);
        Assert.Equal(1, pressed.Count(s => s.Down));
        var released = After(host, "mouseup 1");
        Assert.False(released[^1].Held);
        Assert.Equal(1, released.Count(s => s.Up));
        Assert.Equal(0, released.Count(s => s.Down));

        var wheel = After(host, "click 4");
        Assert.True(wheel.Sum(s => s.Scroll) > 0, "wheel up gave no positive scroll");

        var keyDown = After(host, "keydown a");
        Assert.True(keyDown[^1].KeyA);
        Assert.Equal(1, keyDown.Count(s => s.KeyADown));
        var keyUp = After(host, "keyup a");
        Assert.False(keyUp[^1].KeyA);
        Assert.Equal(1, keyUp.Count(s => s.KeyAUp));
        Assert.Equal(0, keyUp.Count(s => s.KeyADown));

        // Only characters on the X keymap: xdotool's remapped keys for others do not reach the window.
        var typed = After(host, "type --delay 10 \"Hi there\"", frames: 6);
        Assert.Equal("Hi there", string.Concat(typed.Select(s => s.Typed)));
    }

    [WindowFact(NeedsXdotool = true)]
    public void Presses_and_releases_within_one_frame_all_arrive_in_order()
    {
        var origin = window.Run(_ => Raylib.GetWindowPosition());
        var host = window.Run(w => new DesktopHost(w));
        Xdotool($"mousemove {(int)origin.X + 40} {(int)origin.Y + 40}");
        List<List<ButtonEvent>> Frames(string args, int frames = 4)
        {
            Xdotool(args);
            return window.Run(w =>
            {
                var seen = new List<List<ButtonEvent>>();
                host.Run((r, input, _) => seen.Add(input.ButtonEvents.ToList()), frames);
                return seen;
            });
        }

        // xdotool sends each click's press and release back to back, and the clicks 1 ms apart.
        // Only button and direction: the window's raw button events carry the frame's pointer position.
        var click = Frames("click 1").SelectMany(f => f).Select(e => (e.Button, e.Pressed)).ToList();
        Assert.Equal([(0, true), (0, false)], click);
        var twice = Frames("click --repeat 2 --delay 1 3").SelectMany(f => f).Select(e => (e.Button, e.Pressed)).ToList();
        Assert.Equal([(1, true), (1, false), (1, true), (1, false)], twice);

        var tapped = window.Run(w =>
        {
            Xdotool("key BackSpace");
            var downs = 0;
            host.Run((r, input, _) => { if (input.GetKeyDown(KeyCode.Backspace)) downs++; }, 4);
            return downs;
        });
        Assert.Equal(1, tapped);
    }

    [Theory]
    [InlineData(0x41, "A")]
    [InlineData(0xE9, "é")]
    [InlineData(0x4E2D, "中")]
    [InlineData(0x1F600, "\U0001F600")] // beyond the basic plane: a surrogate pair
    [InlineData(0xD800, "")]            // a lone surrogate is no character
    [InlineData(0x110000, "")]
    [InlineData(0x08, "")]              // control characters come as keys, not text
    public void Typed_code_points_become_utf16_text(int codePoint, string expected)
    {
        var text = new System.Text.StringBuilder("x");
        DesktopWindow.AppendTyped(text, codePoint);
        Assert.Equal("x" + expected, text.ToString());
    }

    [WindowFact]
    public void Clipboard_reader_reads_the_window_clipboard()
    {
        var text = window.Run(w =>
        {
            var state = new InputState();
            w.PollInput(state);
            Raylib.SetClipboardText("剪贴板 clip");
            return state.ClipboardReader!();
        });
        Assert.Equal("剪贴板 clip", text);
    }
}
