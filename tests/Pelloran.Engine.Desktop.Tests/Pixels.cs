/*
 * Compares pixels of rendered images, either one pixel against a colour or a whole box turned into
 * a mask that can be counted and compared.
 */
namespace Pelloran.Engine.Desktop.Tests;

/// <summary>Checks on read-back frames.</summary>
internal static class Pixels
{
    public static void AssertColor(Image image, int x, int y, Color expected, int tolerance = 2)
    {
        var actual = image.GetPixel(x, y);
        // The tolerance applies to each channel separately, alpha included.
        bool near = Math.Abs(actual.R - expected.R) <= tolerance && Math.Abs(actual.G - expected.G) <= tolerance
            && Math.Abs(actual.B - expected.B) <= tolerance && Math.Abs(actual.A - expected.A) <= tolerance;
        Assert.True(near, $"pixel ({x},{y}) is {actual}, expected {expected} ±{tolerance}");
    }

    /// <summary>The pixels of <paramref name="box"/> that differ clearly from <paramref name="background"/>, as a mask.</summary>
    public static bool[] Ink(Image image, int x0, int y0, int width, int height, Color background)
    {
        var mask = new bool[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var p = image.GetPixel(x0 + x, y0 + y);
                // The differences of the three channels are summed and alpha is ignored: 20 on
                // each makes 60 and is still background, 21 on each is ink. The mask is stored row
                // by row.
                mask[y * width + x] = Math.Abs(p.R - background.R) + Math.Abs(p.G - background.G) + Math.Abs(p.B - background.B) > 60;
            }
        return mask;
    }

    public static int Count(bool[] mask) => mask.Count(m => m);

    /// <summary>
    /// Zip stops at the shorter mask, so both should come from boxes of the same size.
    /// </summary>
    public static int Differences(bool[] a, bool[] b) => a.Zip(b).Count(p => p.First != p.Second);
}
