namespace Pelloran.Engine;

/// <summary>Cropping and resampling of pictures on the CPU.</summary>
public static class ImageOps
{
    /// <summary>The block of <paramref name="source"/> inside <paramref name="x"/>, <paramref name="y"/>, <paramref name="width"/>, <paramref name="height"/> (top-left origin).</summary>
    public static Image Crop(Image source, int x, int y, int width, int height)
    {
        if (x < 0 || y < 0 || width <= 0 || height <= 0 || x + width > source.Width || y + height > source.Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"block {x},{y} {width}x{height} is outside a {source.Width}x{source.Height} picture");
        var result = new Image(width, height);
        int rowBytes = width * 4;
        for (int row = 0; row < height; row++)
            Buffer.BlockCopy(source.Pixels, ((y + row) * source.Width + x) * 4, result.Pixels, row * rowBytes, rowBytes);
        return result;
    }

    /// <summary>
    /// <paramref name="width"/> × <paramref name="height"/> bilinear samples of <paramref name="source"/>:
    /// pixel (x, y) takes the value at (x / width, y / height) of the source, as texture sampling does
    /// (sample positions at pixel corners, edges clamped).
    /// </summary>
    public static Image ResizeBilinear(Image source, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        var result = new Image(width, height);
        var src = source.Pixels;
        var dst = result.Pixels;
        int sw = source.Width, sh = source.Height;
        for (int y = 0; y < height; y++)
        {
            float v = y / (float)height * sh - 0.5f;
            int y0 = (int)MathF.Floor(v);
            float fy = v - y0;
            int ya = Math.Clamp(y0, 0, sh - 1), yb = Math.Clamp(y0 + 1, 0, sh - 1);
            for (int x = 0; x < width; x++)
            {
                float u = x / (float)width * sw - 0.5f;
                int x0 = (int)MathF.Floor(u);
                float fx = u - x0;
                int xa = Math.Clamp(x0, 0, sw - 1), xb = Math.Clamp(x0 + 1, 0, sw - 1);
                int o = (y * width + x) * 4;
                for (int c = 0; c < 4; c++)
                {
                    float top = src[(ya * sw + xa) * 4 + c] * (1 - fx) + src[(ya * sw + xb) * 4 + c] * fx;
                    float bottom = src[(yb * sw + xa) * 4 + c] * (1 - fx) + src[(yb * sw + xb) * 4 + c] * fx;
                    dst[o + c] = (byte)Math.Clamp(MathF.Round(top * (1 - fy) + bottom * fy), 0, 255);
                }
            }
        }
        return result;
    }

    /// <summary>Shrinks so that the longer side is at most <paramref name="maxSize"/>; the picture itself when it already fits.</summary>
    public static Image FitWithin(Image source, int maxSize)
    {
        if (maxSize <= 0 || (source.Width <= maxSize && source.Height <= maxSize)) return source;
        float scale = maxSize / (float)Math.Max(source.Width, source.Height);
        return ResizeBilinear(source, Math.Max(1, (int)(source.Width * scale)), Math.Max(1, (int)(source.Height * scale)));
    }
}
