/*
 * Tests what publishing the sample game produces and how the result behaves when it runs. xUnit
 * builds one PublishedBuild for the whole class, so the archive, the extracted install folder and
 * the update server are shared, while tests that run the game use data folders of their own under
 * build.Folder. RunAlone runs the build in a mount namespace with the development files hidden;
 * the crash test also starts the game directly, and the package test runs the installed launcher.
 * Finished runs are judged by exit code and by their joined stdout and stderr.
 */
using System.Formats.Tar;
using System.IO.Compression;
using System.Text;

namespace DevServerTests;

/// <summary>
/// `loomkit publish` of the sample game: what the archive holds, that it runs alone (no .NET, no
/// Debian Lua files, no checkout) and updates itself through a signed update into its data folder,
/// its one-line start failures, its crash report, the window, and the Debian package.
/// </summary>
public sealed class PublishTests(PublishedBuild build) : IClassFixture<PublishedBuild>
{
    private static string[] Headless(string dataRoot, int frames = 400) =>
        ["--headless", "--realtime", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--step", "20", "--data-root", dataRoot];

    [Fact]
    public void The_archive_holds_one_folder_with_the_executable_every_native_library_and_only_the_public_key()
    {
        var names = new List<string>();
        var texts = new List<(string Name, string Text)>();
        using (var file = File.OpenRead(build.Archive))
        using (var gzip = new GZipStream(file, CompressionMode.Decompress))
        using (var tar = new TarReader(gzip))
        {
            // The gzip stream cannot seek, so an entry's data has to be copied before the reader
            // moves on to the next entry.
            while (tar.GetNextEntry() is { } entry)
            {
                names.Add(entry.Name);
                if (entry.Name == $"{build.Name}/{build.Name}")
                    Assert.True(entry.Mode.HasFlag(UnixFileMode.OtherExecute), "the launcher is not executable");
                // DataStream is null for entries without data, such as folders. Files of 4,000,000
                // bytes or more are listed by name only, so the text checks below do not cover
                // them.
                if (entry.DataStream != null && entry.Length < 4_000_000)
                {
                    using var copy = new MemoryStream();
                    entry.DataStream.CopyTo(copy);
                    // Latin1 turns each byte into one character, so binary files can be searched
                    // for ASCII text as well without a decoding error.
                    texts.Add((entry.Name, Encoding.Latin1.GetString(copy.ToArray())));
                }
            }
        }
        Assert.All(names, n => Assert.StartsWith(build.Name + "/", n));
        foreach (var part in new[] { build.Name, "install.json", "icon.png", "lib/brackwater", "lib/libcoreclr.so", "lib/libbramble.so",
                     "lib/libraylib.so", "lib/libluajit-5.1.so.2", "lib/lua/5.1/cjson.so", "lib/lua/5.1/lpeg.so",
                     "lib/fonts/wqy-microhei.ttc", "RawAssets/files.t", "RawAssets/updatekey.t" })
            Assert.Contains($"{build.Name}/{part}", names);
        Assert.DoesNotContain(names, n => n.EndsWith(".pdb", StringComparison.Ordinal));
        // The package trusts the game's key, and nothing carries a private key.
        Assert.Equal(build.PublicKey, texts.Single(t => t.Name.EndsWith("/RawAssets/updatekey.t", StringComparison.Ordinal)).Text.Trim());
        Assert.DoesNotContain(texts, t => t.Text.Contains("PRIVATE KEY", StringComparison.Ordinal));
        // Single also fails when there are no matches or several, so this requires exactly one
        // install.json among the files read.
        Assert.Contains("\"development_build\": false", texts.Single(t => t.Name.EndsWith("/install.json", StringComparison.Ordinal)).Text);
    }

    [Fact]
    public void Two_publishes_of_the_same_sources_give_the_same_bytes()
    {
        // The two publishes ran one after the other into different output folders, so a build time
        // or an output path written into either file would make the bytes differ.
        Assert.Equal(File.ReadAllBytes(build.Archive), File.ReadAllBytes(build.SecondArchive));
        Assert.Equal(File.ReadAllBytes(build.Package), File.ReadAllBytes(build.SecondPackage));
    }

    [NamespaceFact]
    public void Alone_the_published_build_extracts_takes_the_signed_update_into_its_data_folder_and_next_time_is_current()
    {
        var data = build.Folder.Combine("data-update");
        // Taken before the first run and compared after the second, so a file added, removed or
        // changed in the install folder by either run is noticed.
        var before = build.InstallChecksum();

        var first = build.RunAlone(Headless(data));
        Assert.True(first.Code == 0, first.Output);
        Assert.Contains("开始初始化资源...", first.Output);
        Assert.Contains("Download Item Success:" + build.Servers.UpdateUrl + "/latest/src/code.bytes?v=1.0.1", first.Output);
        // The archive was published as 1.0.0 with a main.lua that prints only "Main started"; the
        // version in this line was written into the script for the update, so seeing it proves
        // that the updated script ran.
        Assert.Contains("   Main started, version 1.0.1", first.Output);
        Assert.DoesNotContain("development build", first.Output);
        // The modules came from the install folder, not from the hidden system copies.
        Assert.DoesNotContain("is not installed", first.Output);
        Assert.Equal("1.0.1", File.ReadAllText(Path.Combine(data, "Brackwater", "ver.t")));
        Assert.True(File.Exists(Path.Combine(data, "Brackwater", "src", "code.bytes")), "the updated script bundle is not in the data folder");

        var second = build.RunAlone(Headless(data, 200));
        Assert.True(second.Code == 0, second.Output);
        // The second run gets the same data folder, so it must find the resources already there
        // and not initialise them again.
        Assert.DoesNotContain("开始初始化资源...", second.Output);
        Assert.Contains("   Main started, version 1.0.1", second.Output);
        Assert.Equal(before, build.InstallChecksum());
    }

    /// <summary>
    /// Each row holds the case name, the files to hide in addition to the usual ones, and the text
    /// expected in the error line. The test also branches on the case name, so renaming a row means
    /// changing the comparisons there.
    /// </summary>
    public static TheoryData<string, string[], string> StartFailures => new()
    {
        // No DISPLAY and no --headless: the window cannot open.
        { "no display", [], "no display: " },
        // The window's GL library is an empty file, as if it were not installed.
        { "missing library", ["/usr/lib/x86_64-linux-gnu/libGL.so.1"], "cannot start: the system library libGL.so.1 is missing" },
        // The data root lies under a plain file, so it cannot be made.
        { "unwritable data folder", [], "cannot write the data folder" },
    };

    [NamespaceTheory]
    [MemberData(nameof(StartFailures))]
    public void A_build_that_cannot_start_says_why_in_one_line_with_exit_code_1(string why, string[] hidden, string expected)
    {
        var blocker = build.Folder.Combine("a-file");
        File.WriteAllText(blocker, "");
        // A folder cannot be made beneath a plain file even by root, so this case does not depend
        // on permissions, which root would bypass.
        var data = why == "unwritable data folder" ? Path.Combine(blocker, "data") : build.Folder.Combine("data-" + why.Replace(' ', '-'));
        // The data folder case runs headless so that the display plays no part in it; the other
        // two leave --headless out because opening the window is what has to fail.
        string[] args = why == "unwritable data folder" ? ["--headless", "--frames", "5", "--data-root", data] : ["--frames", "5", "--data-root", data];
        // Links are followed to the final file, because that is where the empty file gets mounted;
        // a path that is not a link gives null here and is used as it stands.
        var hiddenFiles = hidden.Select(f => new FileInfo(f).ResolveLinkTarget(true)?.FullName ?? f).ToArray();
        // Exec removes a variable whose value is null. WAYLAND_DISPLAY is removed in all cases, so
        // that a desktop session running the tests cannot offer the game another display.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = why == "no display" ? null : ":99", ["WAYLAND_DISPLAY"] = null };
        var run = build.RunAlone(args, hiddenFiles, environment: env);
        Assert.Equal(1, run.Code);
        // Output is stdout followed by stderr, so the single line demanded below is the only
        // non-empty one on both streams together.
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.StartsWith(build.Name + ": ", line);
        Assert.Contains(expected, line);
    }

    [NamespaceFact]
    public void A_run_that_ends_without_closing_leaves_a_crash_report_that_the_next_start_names()
    {
        var data = build.Folder.Combine("data-crash");
        var first = build.RunAlone(Headless(data, 200));
        Assert.True(first.Code == 0, first.Output);
        // The next run is killed once the game runs, as a native crash would end it.
        var psi = new System.Diagnostics.ProcessStartInfo(Path.Combine(build.Install, build.Name))
        { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Exec returns only after the program has ended, so the run to be killed is started here
        // directly. It gets no --frames, so no frame count is set that could end it before the
        // kill.
        foreach (var a in new[] { "--headless", "--realtime", "--data-root", data }) psi.ArgumentList.Add(a);
        psi.Environment.Remove("LD_PRELOAD");
        using (var running = System.Diagnostics.Process.Start(psi)!)
        {
            // The output handler runs on another thread and completes this task for the waiting
            // test. TrySetResult tolerates a second matching line, and e.Data is null when the
            // stream ends.
            var seen = new TaskCompletionSource();
            running.OutputDataReceived += (_, e) => { if (e.Data?.Contains("Main started", StringComparison.Ordinal) == true) seen.TrySetResult(); };
            running.BeginOutputReadLine();
            // Stderr is drained although nobody reads its lines, because a full pipe would block
            // the game.
            running.BeginErrorReadLine();
            Assert.True(seen.Task.Wait(TimeSpan.FromSeconds(60)), "the game did not start");
            // On Linux this is SIGKILL, which the game cannot catch, so none of its closing code
            // runs. Waiting for the exit keeps the next start from overlapping with this process.
            running.Kill();
            running.WaitForExit();
        }
        var next = build.RunAlone(Headless(data, 50));
        Assert.True(next.Code == 0, next.Output);
        var announced = next.Output.Split('\n').Single(l => l.StartsWith(build.Name + ": the last run crashed; its crash report is ", StringComparison.Ordinal));
        // The path begins after " is ", four characters long: "report is /d/crash-1" gives
        // "/d/crash-1".
        var report = announced[(announced.IndexOf(" is ", StringComparison.Ordinal) + 4)..].Trim();
        Assert.StartsWith(Path.Combine(data, "Brackwater", "log", "crash-"), report);
        // The log says it too.
        Assert.Contains(next.Output.Split('\n'), l => l.Contains("   the last run crashed; its crash report is " + report, StringComparison.Ordinal));
        var text = File.ReadAllText(report);
        // This is the version given to publish, not the 1.0.1 of the update.
        Assert.Contains("version: 1.0.0", text);
        Assert.Contains("ended without closing", text);
        Assert.Contains("Main started", text); // among the last log lines
        // Named once: the start after it is quiet.
        var after = build.RunAlone(Headless(data, 50));
        Assert.DoesNotContain("crash report", after.Output);
    }

    [NamespaceFact(Window = true)]
    public void In_a_window_the_published_build_shows_the_game_with_the_font_it_carries()
    {
        var data = build.Folder.Combine("data-window");
        var shot = build.Folder.Combine("published-window.png");
        // RunAlone hides the system's CJK font folder, which leaves the game the font in its own
        // lib/fonts.
        var run = build.RunAlone(["--frames", "420", "--screenshot", shot, "--data-root", data]);
        Assert.True(run.Code == 0, run.Output);
        Assert.Contains("Main started, version 1.0.1", run.Output);
        var png = File.ReadAllBytes(shot);
        // An almost uniform picture compresses to a very small PNG, so the size serves as a sign
        // that something was drawn.
        Assert.True(png.Length > 10_000, "the screenshot is almost empty");
        // Kept for a person to look at.
        File.Copy(shot, Path.Combine(Path.GetTempPath(), "brackwater-published-window.png"), overwrite: true);
    }

    [AptFact]
    public void The_debian_package_installs_its_launcher_runs_headless_and_it_removes_cleanly()
    {
        var install = PublishedBuild.Exec("apt-get", ["-o", "DPkg::Lock::Timeout=600", "install", "-y", "-qq", build.Package]);
        try
        {
            // The install result is checked inside the try, so that a failed install, which may
            // leave the package half set up, is still purged.
            Assert.True(install.Code == 0, install.Output);
            Assert.True(File.Exists($"/opt/{build.Name}/{build.Name}"));
            Assert.Contains($"Exec={build.Name}", File.ReadAllText($"/usr/share/applications/{build.Name}.desktop"));
            Assert.True(File.Exists($"/usr/share/icons/hicolor/128x128/apps/{build.Name}.png"));
            var data = build.Folder.Combine("data-deb");
            // The program is started by its bare name, so it is found through PATH and the
            // installed launcher is tested too, outside any mount namespace.
            var run = PublishedBuild.Exec(build.Name, Headless(data));
            Assert.True(run.Code == 0, run.Output);
            Assert.Contains("   Main started, version 1.0.1", run.Output);
            Assert.False(Directory.EnumerateFileSystemEntries($"/opt/{build.Name}", "*.log", SearchOption.AllDirectories).Any());
        }
        finally
        {
            var remove = PublishedBuild.Exec("apt-get", ["-o", "DPkg::Lock::Timeout=600", "purge", "-y", "-qq", build.Name]);
            Assert.True(remove.Code == 0, remove.Output);
        }
        // dpkg leaves a folder in place while it holds files the package does not own, so this
        // also shows that the run left nothing behind there.
        Assert.False(Directory.Exists($"/opt/{build.Name}"), "the install folder stayed");
        Assert.False(File.Exists($"/usr/bin/{build.Name}"), "the launcher stayed");
        Assert.False(File.Exists($"/usr/share/applications/{build.Name}.desktop"), "the desktop entry stayed");
    }
}
