using Pelloran.Engine;
using StbImageSharp;
using StbImageWriteSharp;

namespace Brackwater.Tests;

/// <summary>
/// Compares a drawn picture with a golden PNG: a pixel differs when one of its colour channels is
/// off by more than <see cref="ChannelTolerance"/> (alpha is ignored: drawn frames are opaque);
/// the picture passes while the share of differing pixels stays at or under <see cref="AllowedShare"/>.
/// A missing golden picture, or any when BRACKWATER_UPDATE_GOLDEN=1, is written from the drawn
/// one; only the update run passes that way.
/// <para>The share allowed (0.02 %, 50 pixels of a 667 × 375 picture) is under what one toggle's
/// mark covers there (about 90 pixels), so a widget drawn in the wrong state fails the check, while
/// the channel tolerance absorbs small differences of edge smoothing between machines.</para>
/// </summary>
public static class GalleryGolden
{
    public const int ChannelTolerance = 24;
    public const double AllowedShare = 0.0002;
    public const string UpdateVariable = "BRACKWATER_UPDATE_GOLDEN";

    public readonly record struct Difference(int Differing, int Total, int Worst)
    {
        public double Share => Total == 0 ? 0 : Differing / (double)Total;
    }

    public static Difference Compare(Image expected, Image actual)
    {
        if (expected.Width != actual.Width || expected.Height != actual.Height)
            return new Difference(actual.Width * actual.Height, actual.Width * actual.Height, 255);
        int differing = 0, worst = 0;
        var e = expected.Pixels; var a = actual.Pixels;
        for (int i = 0; i < e.Length; i += 4)
        {
            int d = Math.Max(Math.Abs(e[i] - a[i]), Math.Max(Math.Abs(e[i + 1] - a[i + 1]), Math.Abs(e[i + 2] - a[i + 2])));
            if (d > ChannelTolerance) differing++;
            if (d > worst) worst = d;
        }
        return new Difference(differing, actual.Width * actual.Height, worst);
    }

    /// <summary>Asserts that <paramref name="actual"/> matches the golden file NAME.png, or writes it (see the type).</summary>
    public static void Check(string goldenFolder, string name, Image actual)
    {
        var golden = Path.Combine(goldenFolder, name + ".png");
        bool update = Environment.GetEnvironmentVariable(UpdateVariable) == "1";
        if (update || !File.Exists(golden))
        {
            Write(golden, actual);
            if (!update)
                Assert.Fail($"golden picture {golden} was missing; written from this run: look at it, and run again (set {UpdateVariable}=1 to rewrite goldens on purpose)");
            return;
        }
        var diff = Compare(Read(golden), actual);
        if (diff.Share > AllowedShare)
        {
            var dir = Directory.CreateTempSubdirectory("golden-" + name).FullName;
            Write(Path.Combine(dir, name + ".actual.png"), actual);
            Write(Path.Combine(dir, name + ".diff.png"), DiffPicture(Read(golden), actual));
            Assert.Fail($"{name}: {diff.Differing} of {diff.Total} pixels ({diff.Share:P2}) differ by more than {ChannelTolerance} " +
                        $"(allowed {AllowedShare:P2}, worst {diff.Worst}); drawn picture and difference in {dir}; " +
                        $"if the change is wanted, run with {UpdateVariable}=1");
        }
    }

    public static Image Read(string path)
    {
        var r = ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        return new Image(r.Width, r.Height, r.Data);
    }

    public static void Write(string path, Image image)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var opaque = (byte[])image.Pixels.Clone();
        for (int i = 3; i < opaque.Length; i += 4) opaque[i] = 255;
        using var s = File.Create(path);
        new ImageWriter().WritePng(opaque, image.Width, image.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, s);
    }

    /// <summary>The golden picture dimmed, with differing pixels in red.</summary>
    private static Image DiffPicture(Image expected, Image actual)
    {
        int w = Math.Min(expected.Width, actual.Width), h = Math.Min(expected.Height, actual.Height);
        var img = new Image(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var e = expected.GetPixel(x, y); var a = actual.GetPixel(x, y);
                int d = Math.Max(Math.Abs(e.R - a.R), Math.Max(Math.Abs(e.G - a.G), Math.Abs(e.B - a.B)));
                img.SetPixel(x, y, d > ChannelTolerance ? new Color(255, 0, 0) : new Color((byte)(e.R / 3), (byte)(e.G / 3), (byte)(e.B / 3)));
            }
        return img;
    }
}
