namespace Pelloran.Engine;

/// <summary>PNG and JPEG to and from <see cref="Image"/>.</summary>
public static class ImageCodec
{
    /// <summary>PNG of the picture without its alpha (RGB), or with it.</summary>
    public static byte[] EncodePng(Image image, bool alpha = false)
    {
        using var ms = new MemoryStream();
        var components = alpha ? StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha : StbImageWriteSharp.ColorComponents.RedGreenBlue;
        new StbImageWriteSharp.ImageWriter().WritePng(alpha ? image.Pixels : Rgb(image), image.Width, image.Height, components, ms);
        return ms.ToArray();
    }

    /// <summary>Baseline JPEG at <paramref name="quality"/> (1 to 100).</summary>
    public static byte[] EncodeJpeg(Image image, int quality = 75)
    {
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(Rgb(image), image.Width, image.Height, StbImageWriteSharp.ColorComponents.RedGreenBlue, ms, Math.Clamp(quality, 1, 100));
        return ms.ToArray();
    }

    /// <summary>A PNG, JPEG (or any format the decoder knows) as RGBA; throws <see cref="InvalidDataException"/> when unreadable.</summary>
    public static Image Decode(byte[] bytes)
    {
        try
        {
            var r = StbImageSharp.ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return new Image(r.Width, r.Height, r.Data);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException("not a readable picture: " + e.Message, e);
        }
    }

    private static byte[] Rgb(Image image)
    {
        var src = image.Pixels;
        var rgb = new byte[image.Width * image.Height * 3];
        for (int i = 0, j = 0; i < src.Length; i += 4, j += 3)
        {
            rgb[j] = src[i];
            rgb[j + 1] = src[i + 1];
            rgb[j + 2] = src[i + 2];
        }
        return rgb;
    }
}
