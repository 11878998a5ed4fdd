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

    // The list file marks a complete install, so it is put in place last: everything is first
    // copied into a staging folder beside the target, then renamed into place, the list at the
    // end. An interrupted install leaves the old list (or none) and is repeated on the next start.
    private static void InstallIntoFolder(string from, string[] files, string to, string list)
    {
        var installedList = Path.Combine(to, Path.GetFileName(list));
        if (File.Exists(installedList) && File.ReadAllBytes(installedList).AsSpan().SequenceEqual(File.ReadAllBytes(list))) return;
        var staging = to.TrimEnd('/', '\\') + ".installing";
        if (Directory.Exists(staging)) Directory.Delete(staging, true);
        var relative = files.Select(f => Path.GetRelativePath(from, f)).ToArray();
        foreach (var rel in relative)
        {
            var staged = Path.Combine(staging, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(staged)!);
            File.Copy(Path.Combine(from, rel), staged);
        }
        var listName = Path.GetRelativePath(from, list);
        if (File.Exists(installedList)) File.Delete(installedList);
        foreach (var rel in relative.Where(r => r != listName).Append(listName))
        {
            var dest = Path.Combine(to, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Move(Path.Combine(staging, rel), dest, overwrite: true);
        }
        Directory.Delete(staging, true);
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
