/*
 * Stores pixels in one flat byte array that the constructor checks against the size, so both
 * accessors can compute offsets without checking again.
 */
namespace Pelloran.Engine;

/// <summary>A CPU-side RGBA8 picture, rows top to bottom.</summary>
public sealed class Image
{
    public int Width { get; }
    public int Height { get; }
    /// <summary>Width * Height * 4 bytes, R G B A per pixel.</summary>
    public byte[] Pixels { get; }

    public Image(int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"image size {width}x{height} must be positive");
        pixels ??= new byte[width * height * 4];
        if (pixels.Length != width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes for {width}x{height}, got {pixels.Length}", nameof(pixels));
        // Keeps the caller's array without copying, so later writes to either show in both.
        Width = width; Height = height; Pixels = pixels;
    }

    public Color GetPixel(int x, int y)
    {
        // Callers must keep x within the row: at width 4, (1, 2) starts at byte 36, but x = 4
        // lands on the next row.
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R; Pixels[i + 1] = c.G; Pixels[i + 2] = c.B; Pixels[i + 3] = c.A;
    }
}
