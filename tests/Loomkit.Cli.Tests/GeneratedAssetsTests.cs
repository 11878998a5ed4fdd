/*
 * Runs one generator script per test case in a scratch copy of the game folder, then compares the
 * copy byte for byte with the repository. AssertCurrent does the work for the Python and shell
 * scripts: copy, run, check the exit code, collect the differences. A failure names the script to
 * run again and the stale files.
 */
using System.Diagnostics;

namespace Loomkit.Cli.Tests;

/// <summary>
/// The sample's pictures, templates, maps and media are written by game/tools; the checked-in files
/// must be what the generators write now. Each generator runs on a copy of game/ and every file of
/// the copy is compared with the repository's.
/// </summary>
public class GeneratedAssetsTests : IDisposable
{
    private readonly Scratch _s = new();

    public void Dispose() => _s.Dispose();

    private static string GameFolder()
    {
        // Climbs from the test binaries' folder until a parent holds the solution file, so the
        // build output may lie at any depth below the root.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Brackwater.slnx"))) return Path.Combine(dir.FullName, "game");
        throw new InvalidOperationException("the repository root (Brackwater.slnx) is not above the test folder");
    }

    [RequiresToolTheory("python3")]
    [InlineData("python3", "tools/make_images.py")]
    [InlineData("python3", "tools/make_ui.py")]
    [InlineData("python3", "tools/make_gallery.py")]
    [InlineData("python3", "tools/make_map.py")]
    [InlineData("python3", "tools/make_city.py")]
    public void A_python_generator_writes_exactly_the_checked_in_files(string program, string script) =>
        AssertCurrent(program, script);

    [RequiresToolFact("ffmpeg")]
    public void The_media_script_writes_exactly_the_checked_in_sound_and_video() =>
        AssertCurrent("bash", "tools/make_media.sh");

    private void AssertCurrent(string program, string script)
    {
        var game = GameFolder();
        var copy = _s["game"];
        CopyTree(game, copy);

        var psi = new ProcessStartInfo(program) { WorkingDirectory = copy, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(Path.Combine(copy, script));
        // Otherwise Python could leave bytecode caches in the copy, which would be reported as
        // files not checked in.
        psi.Environment["PYTHONDONTWRITEBYTECODE"] = "1";
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read; reading one
        // after the other could block the script on a full pipe.
        var stderr = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, script + " failed: " + stderr.Result);

        var stale = new List<string>();
        foreach (var file in Directory.EnumerateFiles(copy, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(copy, file);
            var original = Path.Combine(game, rel);
            // The copy began with the files of game/, so a path without a counterpart there was
            // created by the run.
            if (!File.Exists(original)) stale.Add(rel + " (written, not checked in)");
            else if (!File.ReadAllBytes(original).AsSpan().SequenceEqual(File.ReadAllBytes(file))) stale.Add(rel);
        }
        Assert.True(stale.Count == 0, "run `" + program + " game/" + script + "` and commit what it writes; stale: " + string.Join(", ", stale));
    }

    private static void CopyTree(string from, string to)
    {
        // Folders come first because File.Copy does not create them.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
