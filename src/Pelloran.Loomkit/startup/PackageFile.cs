using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>
/// Reads packaged files by the address forms of <see cref="FileUtil"/>: plain paths, "file://"
/// addresses and, on Android, "jar:file://PACKAGE!/assets/PATH" entries of the package archive.
/// </summary>
internal static class PackageFile
{
    /// <summary>The bytes at <paramref name="address"/>, or null when there is no such file or entry.</summary>
    public static byte[]? Read(string address)
    {
        var path = ArchiveEntryPath.StripAddress(address);
        if (File.Exists(path)) return File.ReadAllBytes(path);
        return ArchiveEntryPath.Read(path);
    }

    /// <summary>Whether there is a file or package entry at <paramref name="address"/>.</summary>
    public static bool Exists(string address)
    {
        var path = ArchiveEntryPath.StripAddress(address);
        return File.Exists(path) || ArchiveEntryPath.Exists(path);
    }

    /// <summary>The lines of a text file, as File.ReadAllLines splits them.</summary>
    public static string[] Lines(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, true);
        var lines = new List<string>();
        while (reader.ReadLine() is { } line) lines.Add(line);
        return lines.ToArray();
    }
}
