/*
 * Runs DesktopHost's frame loop in a real window and checks how it counts, paces, stops, captures
 * and fails. Each test passes its work to the fixture's Run, builds its own host there, and
 * returns plain values that are mostly asserted afterwards. The window is shared by the tests of
 * the collection, so whatever a test changes on it must be put back, while the host and its frame
 * count belong to one test.
 */
using Pelloran.Engine.Desktop;

namespace Pelloran.Engine.Desktop.Tests;

[Collection("window")]
public class DesktopHostTests(WindowFixture window)
{
    [WindowFact]
    public void Loop_runs_to_the_frame_limit_with_fresh_input_and_positive_deltas()
    {
        var (count, deltas, inputs) = window.Run(w =>
        {
            var host = new DesktopHost(w);
            var deltas = new List<float>();
            var inputs = new HashSet<InputState>();
            host.Run((r, input, dt) => { deltas.Add(dt); inputs.Add(input); r.Clear(Color.Black); }, maxFrames: 5);
            return (host.FrameCount, deltas, inputs);
        });
        Assert.Equal(5, count);
        Assert.Equal(5, deltas.Count);
        Assert.All(deltas, d => Assert.True(d > 0, $"delta {d}"));
        // The set gathers the input object of each frame; a single entry after five frames means
        // that the host hands out one state again and again.
        Assert.Single(inputs);
    }

    [WindowFact]
    public void An_input_source_reports_each_frame_in_place_of_the_window_devices()
    {
        var seen = window.Run(w =>
        {
            var device = new SimulatedDevice();
            // The host asks this delegate for input, so what the callback does to the device in
            // one frame shows only in the next.
            var host = new DesktopHost(w) { InputSource = device.Report };
            var seen = new List<(System.Numerics.Vector2, bool, bool, string)>();
            int frame = 0;
            host.Run((r, input, _) =>
            {
                seen.Add((input.PointerPosition, input.GetButton(0), input.GetButtonDown(0), input.TypedText));
                // What the next frame will report.
                if (frame == 0) { device.MovePointer(new(12, 34)); device.Press(0); device.Type("hi"); }
                if (frame == 2) device.Release(0);
                frame++;
                r.Clear(Color.Black);
            }, maxFrames: 4);
            return seen;
        });
        // Row by row: frame 0 sees nothing and then presses and types; frame 1 sees the press edge
        // and the text; frame 2 still holds the button, but edge and text are gone, and it
        // releases; frame 3 sees the button up.
        Assert.Equal(new[]
        {
            (System.Numerics.Vector2.Zero, false, false, ""),
            (new System.Numerics.Vector2(12, 34), true, true, "hi"),
            (new System.Numerics.Vector2(12, 34), true, false, ""),
            (new System.Numerics.Vector2(12, 34), false, false, ""),
        }, seen);
    }

    [WindowTheory]
    [InlineData("callback returns false")]
    [InlineData("Stop() from the callback")]
    public void Loop_stops_after_the_frame_that_asks(string how)
    {
        int frames = window.Run(w =>
        {
            var host = new DesktopHost(w);
            int seen = 0;
            host.Run((r, _, _) =>
            {
                seen++;
                if (seen < 3) return true;
                // Returning true here leaves Stop() as the only request to end, so the two cases
                // stay separate.
                if (how.StartsWith("Stop")) { host.Stop(); return true; }
                return false;
            }, maxFrames: 100);
            // The limit of 100 turns an ignored request into a wrong count instead of an endless
            // loop. The frame that asks to stop is counted too.
            Assert.Equal(seen, host.FrameCount);
            return seen;
        });
        Assert.Equal(3, frames);
    }

    [WindowFact]
    public void Target_frame_rate_paces_the_loop()
    {
        var (deltas, frameTime) = window.Run(w =>
        {
            var host = new DesktopHost(w);
            var deltas = new List<float>();
            w.TargetFrameRate = 50;
            // The rate is a setting of the shared window, so it goes back to 0, uncapped, even if
            // the run throws.
            try { host.Run((_, _, dt) => deltas.Add(dt), maxFrames: 4); }
            finally { w.TargetFrameRate = 0; }
            return (deltas, w.FrameTime);
        });
        // Pacing keeps a schedule, so a frame after a late one is shorter: judge the three paced
        // frames together (unpaced they take a few milliseconds in all, paced about 60).
        var paced = deltas.Skip(1).Sum();
        // 50 fps means 20 ms a frame, so three frames come to about 0.06 s; the bound of 0.05
        // leaves room for a first frame that started late.
        Assert.True(paced > 0.05, $"three paced frames took {paced} s: {string.Join(", ", deltas)}");
        Assert.Equal(deltas[^1], frameTime);
    }

    [WindowFact]
    public void Last_frame_is_captured_to_png_when_the_loop_ends()
    {
        // Neither this folder nor the nested one exists yet, so the capture has to create both.
        var folder = Path.Combine(Path.GetTempPath(), $"capture-{Guid.NewGuid():N}");
        var path = Path.Combine(folder, "nested", "last.png");
        try
        {
            var colours = new[] { new Color(200, 0, 0), new Color(0, 200, 0), new Color(0, 0, 200) };
            var onScreen = window.Run(w =>
            {
                var host = new DesktopHost(w) { CaptureOnExitPath = path };
                Image? screen = null;
                host.Run((r, _, _) =>
                {
                    // During the callback FrameCount is the number of frames already finished, so
                    // it runs 0, 1, 2 and serves as the colour index. The loop ends after index 2,
                    // which makes blue the last frame.
                    var c = colours[host.FrameCount];
                    r.Clear(c);
                    r.DrawRect(new Rect(0, 0, 10, 10), new Color(255, 255, 255, 128));
                    // Read after both draws, so the picture taken in the frame can be held against
                    // the file written after the loop.
                    screen = r.ReadPixels();
                    return host.FrameCount < colours.Length - 1;
                });
                return screen!;
            });
            var png = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            var captured = new Image(png.Width, png.Height, png.Data);
            Assert.Equal((WindowFixture.Width, WindowFixture.Height), (captured.Width, captured.Height));
            Pixels.AssertColor(captured, 100, 100, colours[2]);
            // White at alpha 128 over (0, 0, 200) gives 128 for red and green, and 128 + 200 ×
            // 127/255, about 228, for blue. AssertColor compares alpha as well, which is what
            // proves the file opaque.
            Pixels.AssertColor(captured, 5, 5, new Color(128, 128, 228), 3);     // blended, and opaque
            Pixels.AssertColor(onScreen, 5, 5, new Color(128, 128, 228), 3);
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Exception_in_a_frame_propagates_and_leaves_the_window_usable(bool capturing)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"capture-{Guid.NewGuid():N}");
        try
        {
            var frames = window.Run(w =>
            {
                var host = new DesktopHost(w) { CaptureOnExitPath = capturing ? Path.Combine(folder, "x.png") : null };
                // Assert.Throws accepts only this exact type, so an exception wrapped by the host
                // would fail the test.
                var e = Assert.Throws<InvalidTimeZoneException>(() => host.Run((r, _, _) =>
                {
                    r.PushClip(new Rect(0, 0, 5, 5));
                    // Thrown in the second frame with the clip still pushed, so the later run
                    // starts after an unbalanced PushClip.
                    if (host.FrameCount == 1) throw new InvalidTimeZoneException("boom");
                    r.PopClip();
                }));
                Assert.Equal("boom", e.Message);
                int ran = host.FrameCount;
                // Cleared so that the second run writes no capture and the file checked below can
                // only come from the failed run.
                host.CaptureOnExitPath = null;
                host.Run((r, _, _) => r.Clear(Color.Black), maxFrames: 2);
                return (ran, host.FrameCount);
            });
            // The failed frame is not counted, hence 1, and the count starts afresh with each Run,
            // hence 2 and not 3.
            Assert.Equal((1, 2), frames);
            // A capture is still written, showing the failed frame as far as it got.
            Assert.Equal(capturing, File.Exists(Path.Combine(folder, "x.png")));
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
    }
}
