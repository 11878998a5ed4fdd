using System.IO.Compression;
using Pelloran.Engine;

namespace Brackwater;

/// <summary>
/// Puts a package folder built by the content tool where the platform keeps the application's
/// packaged files: the raw-assets folder on desktop, "Raw" in the iOS application folder, "assets/"
/// inside the Android package archive. Nothing is copied when the installed list of files is the same.
/// </summary>
public static class PackageInstaller
{
    public static void Install(string packageDir, RuntimePlatform platform)
    {
        var list = Path.Combine(packageDir, "files.t");
        if (!File.Exists(list)) list = FindList(packageDir)
            ?? throw new InvalidOperationException($"'{packageDir}' is not a package folder (it has no file list); build one with ./loomkit pack");
        var files = Directory.GetFiles(packageDir, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal).ToArray();
        switch (platform)
        {
            case RuntimePlatform.Android: InstallIntoArchive(packageDir, files, Application.DataPath); break;
            case RuntimePlatform.IPhonePlayer: InstallIntoFolder(packageDir, files, Path.Combine(Application.DataPath, "Raw"), list); break;
            default: InstallIntoFolder(packageDir, files, Path.Combine(Application.DataPath, Application.RawAssetsFolderName), list); break;
        }
    }

    // At blur levels above 0 the list lies under its hashed name, the only file that holds "|" lines.
    private static string? FindList(string dir) =>
        Directory.GetFiles(dir).FirstOrDefault(f => Path.GetFileName(f).Length == 32 && new FileInfo(f).Length > 0
            && File.ReadLines(f).Take(1).Any(l => l.Count(c => c == '|') == 3));

    private static void InstallIntoFolder(string from, string[] files, string to, string list)
    {
        var installedList = Path.Combine(to, Path.GetFileName(list));
        if (File.Exists(installedList) && File.ReadAllBytes(installedList).AsSpan().SequenceEqual(File.ReadAllBytes(list))) return;
        foreach (var f in files)
        {
            var dest = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(f, dest, overwrite: true);
        }
    }

    private static void InstallIntoArchive(string from, string[] files, string archive)
    {
        var tmp = archive + ".tmp";
        using (var zip = ZipFile.Open(tmp, ZipArchiveMode.Create))
        {
            zip.CreateEntry("assets/");
            foreach (var f in files)
                zip.CreateEntryFromFile(f, "assets/" + Path.GetRelativePath(from, f).Replace('\\', '/'), CompressionLevel.Fastest);
        }
        File.Move(tmp, archive, overwrite: true);
    }
}
