using Loomkit.Cli.Pack;
using Pelloran.Loomkit;

namespace Loomkit.Cli.Watch;

/// <summary>
/// Keeps a package folder equal to a build by writing only the files whose bytes differ (each
/// written whole and renamed into place, so a client reading the folder never sees half a file)
/// and removing files the build no longer has.
/// </summary>
public static class DevelopmentCopy
{
    private const string TempSuffix = ".watch-tmp";

    /// <summary>Brings <paramref name="output"/> to <paramref name="build"/>; answers the package paths that changed, in order.</summary>
    public static List<string> Sync(string output, IReadOnlyList<StoredFile> build)
    {
        Directory.CreateDirectory(output);
        var changed = new List<string>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in build)
        {
            names.Add(file.Name);
            var path = Path.Combine(output, file.Name);
            if (File.Exists(path) && SameBytes(path, file.Bytes)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temp = path + TempSuffix;
            File.WriteAllBytes(temp, file.Bytes);
            File.Move(temp, path, true);
            changed.Add(file.Path);
        }
        foreach (var path in Directory.EnumerateFiles(output, "*", SearchOption.AllDirectories).ToList())
        {
            var name = Path.GetRelativePath(output, path).Replace('\\', '/');
            if (names.Contains(name) || name == ReloadNotice.FileName) continue;
            File.Delete(path);
            // Temporary files left by an interrupted write were never part of the package.
            if (!name.EndsWith(".tmp", StringComparison.Ordinal) && !name.EndsWith(TempSuffix, StringComparison.Ordinal)) changed.Add(name);
        }
        return changed;
    }

    private static bool SameBytes(string path, byte[] bytes)
    {
        var info = new FileInfo(path);
        return info.Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
    }
}
