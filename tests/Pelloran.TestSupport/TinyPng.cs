/*
 * Collects the callback's pixels into one RGBA buffer and has StbImageWriteSharp encode it as PNG
 * in memory.
 */
using StbImageWriteSharp;

namespace Pelloran.TestSupport;

/// <summary>Writes small RGBA PNG files for fixtures, so tests know every pixel they read back.</summary>
public static class TinyPng
{
    public static byte[] Encode(int width, int height, Func<int, int, (byte r, byte g, byte b, byte a)> pixel)
    {
        var rgba = new byte[width * height * 4];
        // The index i runs on across rows, four bytes per pixel, so rows are packed without
        // padding: in a 2-wide image, pixel (0, 1) starts at byte 8.
        for (int y = 0, i = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++, i += 4)
            {
                var (r, g, b, a) = pixel(x, y);
                rgba[i] = r; rgba[i + 1] = g; rgba[i + 2] = b; rgba[i + 3] = a;
            }
        }
        var png = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }

    public static byte[] Solid(int w, int h, byte r, byte g, byte b) => Encode(w, h, (_, _) => (r, g, b, 255));
}
