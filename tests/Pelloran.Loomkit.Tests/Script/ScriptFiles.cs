/*
 * Locates the script folders that the tests run and copies them into a test's save folder.
 * RepoRoot climbs from the output folder to the nearest one with the solution file, and both
 * script paths are built on it.
 */
namespace Pelloran.Loomkit.Tests.Script;

/// <summary>The repository's base scripts and sample game scripts, found from the test's output folder.</summary>
internal static class ScriptFiles
{
    public static string RepoRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Brackwater.slnx"))) dir = dir.Parent;
            // Running out of parent folders leaves null, which is turned into an error that names
            // the starting point.
            return dir?.FullName ?? throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>The base script folder (bramble.lua and system/).</summary>
    public static string BaseScripts => Path.Combine(RepoRoot, "src", "Pelloran.Bramble", "lua");

    public static string SampleCode => Path.Combine(RepoRoot, "game", "src", "code");

    public static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            // The path relative to the source keeps subfolders such as system/ in place below the
            // target.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
    }
}
