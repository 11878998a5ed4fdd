/*
 * Draws a 64x64 checkerboard that varies with n, and uploads an image's pixels straight to Raylib,
 * which needs its window open first.
 */
using Raylib_cs;
using Color = Pelloran.Engine.Color;
using Image = Pelloran.Engine.Image;
using Texture = Pelloran.Engine.Texture;

namespace Pelloran.TestSupport;

/// <summary>The window benchmarks' pictures: the same texture for our layer and, uploaded directly, for plain Raylib.</summary>
public static class BenchTextures
{
    public static Texture Make(int n)
    {
        var image = new Image(64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                bool check = ((x / 8) + (y / 8)) % 2 == 0;
                // Red fits a byte for n from 0 to 15 (15 * 16 = 240). The white squares' alpha
                // runs from 128 to 191 down the picture.
                image.SetPixel(x, y, check ? new Color((byte)(n * 16), (byte)(255 - n * 12), (byte)(x * 4)) : new Color(255, 255, 255, (byte)(128 + y)));
            }
        return new Texture($"bench{n}", image);
    }

    public static unsafe Texture2D Upload(Image image)
    {
        fixed (byte* p = image.Pixels)
        {
            // The native image only borrows the pinned pixels, so the load must happen inside the
            // fixed block.
            var native = new Raylib_cs.Image { Data = p, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var t = Raylib.LoadTextureFromImage(native);
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            return t;
        }
    }
}
