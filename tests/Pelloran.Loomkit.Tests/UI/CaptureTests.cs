/*
 * Checks three picture paths: the centred square crop for uploads, screen captures written to the
 * save folder, and sprites loaded from pictures there. The crop tests call the static
 * `SquareAndShrink` directly on generated images. The capture tests queue a request on `_scenes`
 * and then run frames with a software renderer, because the picture is taken from a drawn frame
 * and the callback comes after it. The sprite test goes through the harness's resource manager and
 * follows one cached sprite until its view releases it.
 */
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests.UI;

/// <summary>Screen capture, the upload's square crop, and sprites from data-folder pictures.</summary>
public sealed class CaptureTests : IDisposable
{
    private readonly ResourceHarness _h = new();
    private readonly SceneManager _scenes;

    public CaptureTests()
    {
        // The harness must exist first, as it supplies the `GameManager` object that the scene
        // manager is added to.
        _scenes = SceneObject.Find("GameManager")!.AddComponent<SceneManager>();
    }

    public void Dispose() => _h.Dispose();

    /// <summary>Bands of colour along the longer side: the outer thirds red and blue, the middle green.</summary>
    private static Image Bands(int w, int h, int from, int to)
    {
        // Pixels from `from` up to but not including `to` are green. A crop that starts one pixel
        // early picks up red, and one that ends a pixel late picks up blue.
        var img = new Image(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int along = w > h ? x : y;
                img.SetPixel(x, y, along < from ? new Color(255, 0, 0) : along >= to ? new Color(0, 0, 255) : new Color(0, 255, 0));
            }
        return img;
    }

    [Theory]
    // 1200 × 800 to 200 × 200: the 800 × 800 centre (x 200 to 999), shrunk.
    [InlineData(1200, 800, 200, 1000, 200, 200, 200)]
    // 150 × 300 to 200 × 200: the 150 × 150 block from y = 75, not scaled (the target is wider).
    [InlineData(150, 300, 75, 225, 200, 200, 150)]
    // A square already: shrunk to the target.
    [InlineData(400, 400, 0, 400, 100, 100, 100)]
    // Only the width decides: 300 wide is not below the 256 block, so no shrink.
    [InlineData(256, 512, 128, 384, 300, 100, 256)]
    public void The_upload_takes_the_centred_square_and_shrinks_it_only_when_the_target_is_narrower(
        int w, int h, int from, int to, int targetW, int targetH, int side)
    {
        var result = SceneManager.SquareAndShrink(Bands(w, h, from, to), targetW, targetH);
        // A shrunk result takes both target sizes; an unshrunk one stays square. For the 256-wide
        // picture with a 300 × 100 target, the result is 256 × 256 even though the target height
        // is smaller.
        int expectedH = side == targetW ? targetH : side;
        Assert.Equal((side, expectedH), (result.Width, result.Height));
        // The corners are the pixels a misplaced crop would spoil first.
        foreach (var (x, y) in new[] { (0, 0), (result.Width - 1, 0), (0, result.Height - 1), (result.Width - 1, result.Height - 1) })
            Assert.Equal(new Color(0, 255, 0), result.GetPixel(x, y));
    }

    [Fact]
    public void Shrinking_samples_bilinearly()
    {
        // A 4 × 4 square of two columns black, two white, halved: the sample points fall between them.
        var img = new Image(4, 4);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                img.SetPixel(x, y, x < 2 ? new Color(0, 0, 0) : new Color(200, 200, 200));
        // Target column 1 samples halfway between source columns 1 and 2, so it gives (0 + 200) /
        // 2 = 100. Nearest-pixel sampling would give 0 or 200, and averaging columns 2 and 3 would
        // give 200.
        var half = SceneManager.SquareAndShrink(img, 2, 2);
        Assert.Equal(new Color(0, 0, 0), half.GetPixel(0, 0));
        Assert.Equal(new Color(100, 100, 100), half.GetPixel(1, 1));
    }

    private SoftwareRenderer DrawnFrame()
    {
        // Nothing is drawn yet: the clear colour shows up when a test passes this renderer to
        // `RunFrame`.
        var screen = new SoftwareRenderer(64, 48);
        _h.World.ClearColor = new Color(10, 120, 200);
        return screen;
    }

    [Theory]
    [InlineData(0, "shots/full.png", new byte[] { 0x89, 0x50, 0x4E, 0x47 })]
    [InlineData(1, "shots/full.jpg", new byte[] { 0xFF, 0xD8, 0xFF })]
    public void A_capture_with_the_empty_rectangle_writes_the_whole_screen_then_calls_back(int imgType, string file, byte[] magic)
    {
        var screen = DrawnFrame();
        int done = 0;
        _scenes.ScreenCapture(file, imgType, () => done++);
        _h.World.RunFrame(0.02f, screen);
        // The second frame shows that the finished capture does not call back again.
        _h.World.RunFrame(0.02f, screen);

        Assert.Equal(1, done);
        // The test does not create `shots`, so the capture has to make the missing folder itself.
        var bytes = File.ReadAllBytes(FileUtil.Instance.SavePath + file);
        Assert.Equal(magic, bytes.Take(magic.Length));
        var shot = ImageCodec.Decode(bytes);
        Assert.Equal((64, 48), (shot.Width, shot.Height));
        var p = shot.GetPixel(32, 24);
        // The clear colour has blue 200 and red 10; the margins leave room for JPEG loss.
        Assert.InRange(p.B, 190, 210);
        Assert.InRange(p.R, 0, 20);
    }

    [Fact]
    public void A_capture_of_a_rectangle_keeps_its_size_and_a_failed_capture_still_calls_back()
    {
        var screen = DrawnFrame();
        int done = 0;
        _scenes.ScreenCapture("part.png", 0, () => done++, new Rect(8, 4, 20, 10));
        _h.World.RunFrame(0.02f, screen);
        var part = ImageCodec.Decode(File.ReadAllBytes(FileUtil.Instance.SavePath + "part.png"));
        Assert.Equal((20, 10), (part.Width, part.Height));

        // Nothing drawn in this world: the capture fails, logs, and completes.
        using var other = new ResourceHarness();
        // The lookup comes after the second harness is made, so that the manager belongs to the
        // world where nothing is drawn.
        var scenes = SceneObject.Find("GameManager")!.AddComponent<SceneManager>();
        scenes.ScreenCapture("none.png", 0, () => done++);
        other.Frame();
        // The counter is shared with the first capture: one call from there and one from the
        // failure. A caller waiting on the callback is therefore not left hanging.
        Assert.Equal(2, done);
        Assert.Single(other.Messages(LogLevel.Error), m => m.StartsWith("ScreenCapture Error:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_data_folder_picture_becomes_one_cached_sprite_per_view_until_the_view_lets_go()
    {
        var file = FileUtil.Instance.SavePath + "head/me.jpg";
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, ImageCodec.EncodeJpeg(new Image(30, 20)));
        var got = new List<Sprite?>();
        _h.Res.LoadJPGToSprite("Win", "head/me.jpg", "http://127.0.0.1:1/none", got.Add);
        _h.Frame();
        // With the file gone, the second load has to be answered from the cache, which the `Same`
        // check below confirms.
        File.Delete(file);
        _h.Res.LoadJPGToSprite("Win", "head/me.jpg", "http://127.0.0.1:1/none", got.Add);
        _h.Frame();

        Assert.Equal(2, got.Count);
        var sprite = got[0]!;
        Assert.Same(sprite, got[1]);
        Assert.Equal("head/me.jpg", sprite.Name);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal(new Rect(0, 0, 30, 20), sprite.Rect);

        // `Win` is the one view holding the sprite, so letting go of it must also destroy the
        // texture, which is checked after a further frame.
        _h.Res.RemoveReference("Win", true);
        _h.Frame();
        Assert.True(sprite.Texture.IsDestroyed);
    }
}
