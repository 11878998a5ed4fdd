using System.Formats.Tar;
using System.IO.Compression;

namespace Loomkit.Cli.Publish;

/// <summary>
/// Writes a folder as a .tar.gz whose bytes depend only on the files' names, contents and modes:
/// entries in ordinal order, one fixed time, owner root, no gzip name or time.
/// </summary>
public static class TarGzWriter
{
    /// <summary>The time every entry carries (2020-01-01 UTC) unless SOURCE_DATE_EPOCH says otherwise.</summary>
    public static DateTimeOffset FixedTime()
    {
        var epoch = Environment.GetEnvironmentVariable("SOURCE_DATE_EPOCH");
        return long.TryParse(epoch, out var seconds) && seconds >= 0
            ? DateTimeOffset.FromUnixTimeSeconds(seconds)
            : new DateTimeOffset(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);
    }

    /// <summary>Writes <paramref name="folder"/> (its top folder name included) into <paramref name="archive"/>.</summary>
    public static void Write(string folder, string archive)
    {
        var root = Path.GetDirectoryName(Path.GetFullPath(folder))!;
        var time = FixedTime();
        using var file = File.Create(archive);
        using (var gzip = new GZipStream(file, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var tar = new TarWriter(gzip, TarEntryFormat.Ustar, leaveOpen: true))
        {
            foreach (var path in Walk(Path.GetFullPath(folder)))
            {
                var name = Path.GetRelativePath(root, path).Replace('\\', '/');
                bool dir = Directory.Exists(path);
                var entry = new UstarTarEntry(dir ? TarEntryType.Directory : TarEntryType.RegularFile, dir ? name + "/" : name)
                {
                    ModificationTime = time,
                    Mode = ModeOf(path, dir),
                    Uid = 0,
                    Gid = 0,
                    UserName = "root",
                    GroupName = "root",
                };
                if (!dir) entry.DataStream = File.OpenRead(path);
                tar.WriteEntry(entry);
                entry.DataStream?.Dispose();
            }
        }
    }

    /// <summary>The folder and everything under it, each folder before its contents, names in ordinal order.</summary>
    public static IEnumerable<string> Walk(string folder)
    {
        yield return folder;
        foreach (var entry in Directory.EnumerateFileSystemEntries(folder).Order(StringComparer.Ordinal))
        {
            if (Directory.Exists(entry))
                foreach (var inner in Walk(entry)) yield return inner;
            else
                yield return entry;
        }
    }

    /// <summary>0755 for folders and files someone may run, 0644 for the rest: the build machine's umask does not matter.</summary>
    public static UnixFileMode ModeOf(string path, bool dir)
    {
        const UnixFileMode readable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        const UnixFileMode runnable = readable | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        if (dir) return runnable;
        return OperatingSystem.IsWindows() || (File.GetUnixFileMode(path) & UnixFileMode.UserExecute) == 0 ? readable : runnable;
    }
}
