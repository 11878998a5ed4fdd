/*
 * Exercises the renderer in a real window: rectangles, textures, clips, texture uploads, misuse
 * errors and screenshots. Tests draw through window.Frame and sample the returned image, or use
 * window.Run to read counters and to drive BeginFrame and EndFrame themselves. The window is
 * shared, so upload counts are compared with a value taken at the start of the test, and a test
 * that provokes errors has to leave the renderer usable.
 */
using Pelloran.Engine.Desktop;

namespace Pelloran.Engine.Desktop.Tests;

[Collection("window")]
public class RendererTests(WindowFixture window)
{
    /// <summary>
    /// The three channels differ, so swapping red and blue would change the colour and fail the
    /// checks.
    /// </summary>
    private static readonly Color Background = new(10, 20, 30);
    private static readonly Color Red = new(220, 30, 40);
    private static readonly Color Blue = new(30, 60, 230);

    /// <summary>
    /// Builds a 4 by 2 texture whose columns 0 and 1 hold the left colour and columns 2 and 3 the
    /// right, so a source rectangle that is off by a column brings in the wrong colour.
    /// </summary>
    private static Texture HalvesTexture(Color left, Color right)
    {
        var image = new Image(4, 2);
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 4; x++) image.SetPixel(x, y, x < 2 ? left : right);
        return new Texture("halves", image);
    }

    [WindowFact]
    public void Scene_reads_back_with_rects_textures_and_clips_where_they_were_drawn()
    {
        var halves = HalvesTexture(Color.White, new Color(0, 0, 255));
        var frame = window.Frame(r =>
        {
            Assert.Equal((WindowFixture.Width, WindowFixture.Height), (r.Width, r.Height));
            r.Clear(Background);
            r.DrawRect(new Rect(10, 10, 40, 30), Red);                        // centre (30,25)
            r.DrawRect(new Rect(60, 10, 40, 30), Red.WithAlpha(0.5f));        // half over the background
            // The tint multiplies the texel channel by channel, so white times green gives pure
            // green.
            r.DrawTexture(halves, new Rect(0, 0, 2, 2), new Rect(110, 10, 40, 30), new Color(0, 255, 0)); // white half, tinted green
            r.DrawTexture(halves, new Rect(2, 0, 2, 2), new Rect(160, 10, 40, 30), Color.White);          // the blue half only
            r.DrawTexture(halves, new Rect(0, 0, 2, 2), new Rect(210, 10, 40, 30), Color.White.WithAlpha(0.5f));
            r.PushClip(new Rect(20, 100, 30, 30));
            r.DrawRect(new Rect(0, 80, 100, 100), Blue);                       // shows only inside (20,100)-(50,130)
            r.PopClip();
            r.DrawRect(new Rect(0, 200, 8, 8), Red);                          // after the pop: unclipped again
        });

        Pixels.AssertColor(frame, 30, 25, Red);
        // Each channel is the mean of red and background: (220 + 10) / 2 = 115, (30 + 20) / 2 =
        // 25, (40 + 30) / 2 = 35.
        Pixels.AssertColor(frame, 80, 25, new Color(115, 25, 35), 3);
        Pixels.AssertColor(frame, 130, 25, new Color(0, 255, 0));
        Pixels.AssertColor(frame, 180, 25, new Color(0, 0, 255));
        // White at half alpha over the background: (255 + 10) / 2 = 132.5, and likewise 137.5 and
        // 142.5, within the tolerance of 3.
        Pixels.AssertColor(frame, 230, 25, new Color(132, 137, 142), 3);
        Pixels.AssertColor(frame, 35, 115, Blue);
        Pixels.AssertColor(frame, 20, 100, Blue);                              // clip edges are inclusive-exclusive
        Pixels.AssertColor(frame, 49, 129, Blue);
        // The first four points lie one pixel outside each side of the clip; the last two are well
        // away from it but still inside the blue rectangle, so they would turn blue without
        // clipping.
        foreach (var (x, y) in new[] { (19, 115), (50, 115), (35, 99), (35, 130), (5, 85), (90, 170) })
            Pixels.AssertColor(frame, x, y, Background);
        Pixels.AssertColor(frame, 4, 204, Red);
        Pixels.AssertColor(frame, 300, 230, Background);
        // The screen must read back opaque, since these pixels are compared with colours of full
        // alpha and saved as pictures.
        Assert.All(Enumerable.Range(0, frame.Width), x => Assert.Equal(255, frame.GetPixel(x, 0).A));
    }

    [WindowFact]
    public void Nested_clips_intersect_and_popping_restores_the_outer_one()
    {
        var frame = window.Frame(r =>
        {
            r.Clear(Background);
            r.PushClip(new Rect(10, 10, 100, 100));
            r.PushClip(new Rect(60, 60, 100, 100));        // overlap: (60,60)-(110,110)
            r.DrawRect(new Rect(0, 0, 320, 240), Red);
            r.PushClip(new Rect(200, 200, 20, 20));        // disjoint from the current clip: nothing
            // Nothing of this may appear. Blue at (85, 85) would mean the empty overlap was
            // ignored, and blue at (210, 210) that the new clip replaced the others.
            r.DrawRect(new Rect(0, 0, 320, 240), Blue);
            r.PopClip();
            r.PopClip();
            // The rectangle runs past the clip on the left, top and bottom, so (5, 50) and (25,
            // 115) stay background only if the outer clip is back in force.
            r.DrawRect(new Rect(0, 0, 40, 320), Blue);     // outer clip again: (10..40, 10..110)
            r.PopClip();
        });
        Pixels.AssertColor(frame, 85, 85, Red);
        Pixels.AssertColor(frame, 109, 109, Red);
        Pixels.AssertColor(frame, 59, 85, Background);
        Pixels.AssertColor(frame, 85, 110, Background);
        Pixels.AssertColor(frame, 210, 210, Background);
        Pixels.AssertColor(frame, 25, 50, Blue);
        Pixels.AssertColor(frame, 5, 50, Background);
        Pixels.AssertColor(frame, 25, 115, Background);
    }

    [WindowFact]
    public void Clear_replaces_what_was_queued_before_it()
    {
        var frame = window.Frame(r =>
        {
            // This covers the whole frame, so any red left at (100, 100) would mean that Clear did
            // not wipe earlier drawing.
            r.DrawRect(new Rect(0, 0, 320, 240), Red);
            r.Clear(Background);
            r.DrawRect(new Rect(0, 0, 10, 10), Blue);
        });
        Pixels.AssertColor(frame, 100, 100, Background);
        Pixels.AssertColor(frame, 5, 5, Blue);
    }

    [WindowFact]
    public void Texture_is_uploaded_once_and_again_only_when_its_version_changes()
    {
        var texture = HalvesTexture(Red, Red);
        var dest = new Rect(0, 0, 20, 20);
        void Draw(RaylibRenderer r) { r.Clear(Background); r.DrawTexture(texture, new Rect(0, 0, 4, 2), dest, Color.White); }

        // The counter belongs to the shared renderer and may already include other textures, so
        // only differences from this value mean anything.
        int before = window.Run(w => w.Renderer.TextureUploads);
        Pixels.AssertColor(window.Frame(Draw), 10, 10, Red);
        Pixels.AssertColor(window.Frame(Draw), 10, 10, Red);
        // Two frames drew the same texture, but only the first had to upload it.
        Assert.Equal(before + 1, window.Run(w => w.Renderer.TextureUploads));

        texture.SetImage(HalvesTexture(Blue, Blue).Image);         // same size: updated in place
        Pixels.AssertColor(window.Frame(Draw), 10, 10, Blue);
        // 64 pixels of 4 bytes fill the 8 by 8 image. The size differs from the 4 by 2 before it,
        // so an update in place cannot serve.
        texture.SetImage(new Image(8, 8, Enumerable.Repeat(new byte[] { 0, 200, 0, 255 }, 64).SelectMany(b => b).ToArray()));
        Pixels.AssertColor(window.Frame(Draw), 10, 10, new Color(0, 200, 0));
        // One upload for the first draw, one for the image of the same size and one for the larger
        // image; an update in place counts too.
        Assert.Equal(before + 3, window.Run(w => w.Renderer.TextureUploads));
    }

    [WindowFact]
    public void Misuse_of_clips_and_frames_is_reported()
    {
        window.Run(w =>
        {
            var r = w.Renderer;
            r.BeginFrame();
            Assert.Throws<InvalidOperationException>(r.PopClip);
            Assert.Throws<InvalidOperationException>(r.EndTarget);
            // A frame is already open; the refused call leaves it open, so PushClip and EndFrame
            // still act on it.
            Assert.Throws<InvalidOperationException>(r.BeginFrame);
            r.PushClip(new Rect(0, 0, 10, 10));
            var e = Assert.Throws<InvalidOperationException>(r.EndFrame); // unwound, presented, then reported
            Assert.Contains("clip", e.Message);
            // The EndFrame that threw did close the frame, so there is none left to end.
            Assert.Throws<InvalidOperationException>(r.EndFrame);
        });
        // The renderer is usable again after the report.
        var frame = window.Frame(r => { r.Clear(Background); r.DrawRect(new Rect(100, 100, 10, 10), Red); });
        Pixels.AssertColor(frame, 105, 105, Red);
        Pixels.AssertColor(frame, 5, 5, Background);
    }

    [WindowFact]
    public void Second_window_is_refused_while_one_is_open()
    {
        window.Run(w =>
        {
            var e = Assert.Throws<InvalidOperationException>(() => new DesktopWindow("second", 100, 100));
            Assert.Contains("already open", e.Message);
            // The refused second window must not have disturbed the first one.
            Assert.False(w.ShouldClose);
        });
    }

    [WindowFact]
    public void Screenshot_is_written_as_png_into_folders_it_creates()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"shots-{Guid.NewGuid():N}");
        // None of these three folder levels exists yet, and the random name keeps runs apart.
        var path = Path.Combine(folder, "a", "b", "shot.png");
        try
        {
            var frame = window.Frame(r =>
            {
                r.Clear(Background);
                r.DrawRect(new Rect(0, 0, 16, 8), Red);
                ((RaylibRenderer)r).SaveScreenshot(path);
            });
            // A separate decoder reads the file, forced to four channels so that its bytes line up
            // with frame.Pixels.
            var png = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((frame.Width, frame.Height), (png.Width, png.Height));
            // The screenshot was taken after the last draw of the frame, so it has to match the
            // returned image byte for byte.
            Assert.Equal(frame.Pixels, png.Data);
            Pixels.AssertColor(new Image(png.Width, png.Height, png.Data), 3, 3, Red);
            // No temporary file may stay behind beside the finished picture.
            Assert.False(File.Exists(path + ".tmp"));
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
    }
}
