using StbImageWriteSharp;

namespace Pelloran.Engine.Desktop;

/// <summary>Writes an <see cref="Image"/> as a PNG file.</summary>
internal static class PngWriter
{
    public static void Write(string path, Image image)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // Write beside and rename, so that a reader never sees half a file.
        var temp = path + ".tmp";
        using (var stream = File.Create(temp))
            new ImageWriter().WritePng(image.Pixels, image.Width, image.Height, ColorComponents.RedGreenBlueAlpha, stream);
        File.Move(temp, path, overwrite: true);
    }
}
