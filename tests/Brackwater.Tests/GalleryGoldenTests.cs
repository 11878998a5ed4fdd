using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.Desktop;

namespace Brackwater.Tests;

/// <summary>
/// The gallery scene drawn at half the design size (667 × 375, kept small on purpose), compared with
/// golden pictures: once through the desktop renderer in a real window under the virtual screen,
/// once through the software renderer headless.
/// </summary>
[Collection("gallery")]
public class GalleryGoldenTests(GalleryPackage package)
{
    private const int Width = 667, Height = 375, Frames = 6;

    [DisplayFact]
    public void The_gallery_drawn_in_a_window_matches_its_golden_picture()
    {
        var shot = GoldenFrames.InWindow("gallery", Width, Height, Frames, w => GalleryMode.Open(w, package.Folder));
        Assert.Equal((Width, Height), (shot.Width, shot.Height));
        GalleryGolden.Check(package.GoldenFolder, "gallery-window", shot);
    }

    [Fact]
    public void The_gallery_drawn_headless_matches_its_golden_picture() =>
        GalleryGolden.Check(package.GoldenFolder, "gallery-software", GoldenFrames.Headless(Width, Height, Frames, w => GalleryMode.Open(w, package.Folder)));
}

/// <summary>The comparison itself: where its tolerance ends.</summary>
public class GalleryGoldenCompareTests
{
    private static Image Filled(int w, int h, Color c)
    {
        var img = new Image(w, h);
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) img.SetPixel(x, y, c);
        return img;
    }

    [Theory]
    [InlineData(24, 0, 0)]     // within the channel tolerance: not a difference
    [InlineData(25, 0, 100)]   // one step past it, every pixel differs
    [InlineData(0, 200, 0)]    // alpha is not compared
    public void A_pixel_differs_only_past_the_channel_tolerance(int dRed, int dAlpha, int expectedDiffering)
    {
        var a = Filled(10, 10, new Color(100, 100, 100, 255));
        var b = Filled(10, 10, new Color((byte)(100 + dRed), 100, 100, (byte)(255 - dAlpha)));
        Assert.Equal(expectedDiffering, GalleryGolden.Compare(a, b).Differing);
    }

    [Fact]
    public void A_picture_of_another_size_differs_everywhere()
    {
        var d = GalleryGolden.Compare(Filled(4, 4, Color.White), Filled(4, 5, Color.White));
        Assert.Equal(1.0, d.Share);
    }

    [Fact]
    public void A_missing_golden_is_written_and_the_check_fails_saying_so()
    {
        var dir = Directory.CreateTempSubdirectory("golden-missing").FullName;
        try
        {
            var pic = Filled(8, 8, new Color(10, 20, 30));
            if (Environment.GetEnvironmentVariable(GalleryGolden.UpdateVariable) != "1")
            {
                var e = Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => GalleryGolden.Check(dir, "x", pic));
                Assert.Contains("was missing", e.Message);
            }
            else GalleryGolden.Check(dir, "x", pic);
            var written = GalleryGolden.Read(Path.Combine(dir, "x.png"));
            Assert.Equal(0, GalleryGolden.Compare(pic, written).Differing);
            // Now present: the same picture passes, a changed one fails.
            GalleryGolden.Check(dir, "x", pic);
            if (Environment.GetEnvironmentVariable(GalleryGolden.UpdateVariable) != "1")
                Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => GalleryGolden.Check(dir, "x", Filled(8, 8, new Color(90, 20, 30))));
        }
        finally { Directory.Delete(dir, true); }
    }
}
