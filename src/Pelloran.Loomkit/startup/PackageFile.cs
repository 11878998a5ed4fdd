using System.IO.Compression;

namespace Pelloran.Loomkit;

/// <summary>
/// Reads packaged files by the address forms of <see cref="FileUtil"/>: plain paths, "file://"
/// addresses and, on Android, "jar:file://PACKAGE!/assets/PATH" entries of the package archive.
/// </summary>
internal static class PackageFile
{
    private const string JarPrefix = "jar:file://";
    private const string FilePrefix = "file://";

    /// <summary>The bytes at <paramref name="address"/>, or null when there is no such file or entry.</summary>
    public static byte[]? Read(string address)
    {
        if (address.StartsWith(JarPrefix, StringComparison.Ordinal))
        {
            var rest = address[JarPrefix.Length..];
            int bang = rest.IndexOf("!/", StringComparison.Ordinal);
            if (bang < 0) return null;
            var archive = rest[..bang];
            var entryName = rest[(bang + 2)..];
            if (!File.Exists(archive)) return null;
            using var zip = ZipFile.OpenRead(archive);
            var entry = zip.GetEntry(entryName);
            if (entry == null) return null;
            using var stream = entry.Open();
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            return copy.ToArray();
        }
        var path = address.StartsWith(FilePrefix, StringComparison.Ordinal) ? address[FilePrefix.Length..] : address;
        // An Android package path without the jar form ("PACKAGE!/assets/PATH") is an entry too.
        int inside = path.IndexOf("!/", StringComparison.Ordinal);
        if (inside > 0 && !File.Exists(path)) return Read(JarPrefix + path);
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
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
