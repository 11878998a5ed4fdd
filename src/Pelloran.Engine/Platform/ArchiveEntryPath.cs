using System.IO.Compression;

namespace Pelloran.Engine;

/// <summary>
/// "ARCHIVE!/ENTRY" names an entry of a zip archive: how a platform that ships the application's
/// files inside one package archive (Android) addresses them. The address forms "jar:file://" and
/// "file://" in front of it are accepted too.
/// </summary>
public static class ArchiveEntryPath
{
    private const string JarPrefix = "jar:file://";
    private const string FilePrefix = "file://";
    private const string Separator = "!/";

    /// <summary>The path without an address prefix ("jar:file://", "file://").</summary>
    public static string StripAddress(string path)
    {
        if (path.StartsWith(JarPrefix, StringComparison.Ordinal)) return path[JarPrefix.Length..];
        if (path.StartsWith(FilePrefix, StringComparison.Ordinal)) return path[FilePrefix.Length..];
        return path;
    }

    /// <summary>Splits an entry path into the archive's path and the entry's name; false for any other path.</summary>
    public static bool TrySplit(string path, out string archive, out string entry)
    {
        var plain = StripAddress(path);
        int split = plain.IndexOf(Separator, StringComparison.Ordinal);
        if (split <= 0 || split + Separator.Length >= plain.Length)
        {
            archive = entry = "";
            return false;
        }
        archive = plain[..split];
        entry = plain[(split + Separator.Length)..];
        return true;
    }

    /// <summary>
    /// The bytes of the entry <paramref name="path"/> names, or null when it names no entry (no
    /// entry form, no such archive, no such entry). A damaged archive throws <see cref="InvalidDataException"/>.
    /// </summary>
    public static byte[]? Read(string path)
    {
        if (!TrySplit(path, out var archivePath, out var entryName) || !File.Exists(archivePath)) return null;
        using var archive = ZipFile.OpenRead(archivePath);
        var entry = archive.GetEntry(entryName);
        if (entry == null) return null;
        using var stream = entry.Open();
        // the directory's size is a claim of the file: a hint for the first buffer, never an allocation
        var bytes = new MemoryStream((int)Math.Clamp(entry.Length, 0, 1 << 20));
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }

    /// <summary>Whether <paramref name="path"/> names an entry that exists.</summary>
    public static bool Exists(string path)
    {
        if (!TrySplit(path, out var archivePath, out var entryName) || !File.Exists(archivePath)) return false;
        try
        {
            using var archive = ZipFile.OpenRead(archivePath);
            return archive.GetEntry(entryName) != null;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }
}
