/*
 * Tests the player's command line at two levels: PlayerOptions.Parse called in process, and the
 * built brackwater.dll started with dotnet and judged by its exit code, output and the files it
 * leaves. The process tests go through Play, which waits for the player to exit and returns the
 * code with both streams joined. They all pass a folder under the test's own temporary directory
 * as the data root, so logs, installed packages and the running-client lock stay within one test.
 * Tests that need more than one run keep the same root, because what one run leaves on disk is
 * what the next is checked against.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Brackwater;

namespace Brackwater.Tests;

/// <summary>
/// These call the parser directly, so a refusal shows up as an exception. Help_and_bad_options
/// checks that the same kind of refusal ends the real process with code 2.
/// </summary>
public class PlayerOptionsTests
{
    /// <summary>
    /// The second value is a fragment the message must contain, so wording around it may change.
    /// The last two rows are refused for their combination: a screenshot together with headless,
    /// and a shots folder without a playthrough.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "0" }, "--frames")]
    [InlineData(new[] { "--frames" }, "--frames")]
    [InlineData(new[] { "--step", "abc" }, "--step")]
    [InlineData(new[] { "--platform", "wii" }, "desktop, ios or android")]
    [InlineData(new[] { "--bogus" }, "'--bogus'")]
    [InlineData(new[] { "--network", "5g" }, "wifi or mobile, not '5g'")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "needs a window")]
    [InlineData(new[] { "--playthrough-shots", "shots" }, "--playthrough-shots needs --playthrough")]
    public void Bad_settings_are_refused_with_a_reason(string[] args, string expected)
    {
        // Assert.Throws accepts this exact type only; a derived exception such as
        // ArgumentNullException would fail the test.
        var e = Assert.Throws<ArgumentException>(() => PlayerOptions.Parse(args));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Settings_are_read()
    {
        var o = PlayerOptions.Parse(new[] { "--headless", "--frames", "5", "--step", "20", "--platform", "ios", "--data-root", "/tmp/x" });
        Assert.Equal((true, 5, 20f, PlayerPlatform.Ios, "/tmp/x"), (o.Headless, o.Frames, o.StepMs, o.Platform, o.DataRoot));
        // No network was given above, so Wifi here is the default; the folder name follows from
        // the platform option.
        Assert.Equal(("ios", PlayerNetwork.Wifi), (o.PlatformFolder, o.Network));
        Assert.Equal(PlayerNetwork.Mobile, PlayerOptions.Parse(["--network", "mobile"]).Network);
    }
}

/// <summary>Runs the built player as a separate process, as a user would.</summary>
public class HeadlessPlayerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every row of a theory starts
    /// with its own folder.
    /// </summary>
    private readonly TempDir _temp = new();
    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Returns standard output followed by standard error, so a test can look for a message without
    /// knowing which stream carried it.
    /// </summary>
    private (int code, string output) Play(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "brackwater.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard error is read in the background while standard output is read to its end.
        // Reading them one after the other could block the player on a full pipe, and the test
        // with it.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        // ReadToEnd returns once the player closes its output, so the 60 seconds count from then
        // and not from the start.
        Assert.True(p.WaitForExit(60_000), "the player did not exit");
        return (p.ExitCode, output + err.Result);
    }

    /// <summary>
    /// Date and time are joined by a no-break space, and the milliseconds follow a colon, not a
    /// dot. An ordinary space in that place does not match.
    /// </summary>
    private static readonly Regex Stamp = new(@"^\d{4}-\d{2}-\d{2}\u00A0\d{2}:\d{2}:\d{2}:\d{3}$");

    [Theory]
    [InlineData("desktop", "desktop/app/RawAssets/log")]
    [InlineData("ios", "ios/Documents/Brackwater/log")]
    [InlineData("android", "android/files/Brackwater/log")]
    public void A_headless_run_exits_cleanly_and_writes_the_daily_log(string platform, string logDir)
    {
        // Real time, so that the start-up sequence gets as far as its first logged step.
        var (code, output) = Play("--headless", "--realtime", "--frames", "200", "--step", "20", "--platform", platform, "--data-root", _temp.Path);
        // The output goes in as the assertion's message, so a failed run shows what the player
        // printed. The run itself is 200 steps of 20 ms, 4 seconds in all.
        Assert.True(code == 0, output);
        var files = Directory.GetFiles(_temp.Combine(logDir), "*.log");
        var file = Assert.Single(files);
        Assert.Matches(@"^\d{8}\.log$", Path.GetFileName(file));
        var lines = File.ReadAllLines(file);
        Assert.NotEmpty(lines);
        foreach (var line in lines)
        {
            // The lazy second group stops at the first "]:", so a message may itself contain "]:"
            // and still land whole in the third group. Every line has to match, so a message that
            // spilled over onto a second line would fail here.
            var m = Regex.Match(line, @"^\[(Log|Warning|Error)\]\[(.+?)\]:(.*)$");
            Assert.True(m.Success, $"line of the wrong form: {line}");
            Assert.Matches(Stamp, m.Groups[2].Value);
            // Plain log lines stay off the file on mobile platforms.
            if (platform != "desktop") Assert.NotEqual("Log", m.Groups[1].Value);
        }
        // The console line is the stamp, three spaces and the message.
        Assert.Matches(new Regex(@"(?m)^\d{4}-\d{2}-\d{2}\u00A0\d{2}:\d{2}:\d{2}:\d{3}   Brackwater 0\.0\.1"), output);
    }

    [Theory]
    [InlineData("desktop")]
    [InlineData("ios")]
    [InlineData("android")]
    public void The_start_clears_what_a_killed_run_left_in_the_temporary_folder_and_desktop_says_it_takes_no_updates(string platform)
    {
        var left = _temp.Combine(PlatformLayout.TemporaryFolder(platform), "pelloran-video-0123.ogv");
        // The player has not run on this data root yet, so the folder for the planted file has to
        // be made first.
        Directory.CreateDirectory(Path.GetDirectoryName(left)!);
        File.WriteAllText(left, "a clip copy a killed run left behind");

        var (code, output) = Play("--headless", "--frames", "2", "--platform", platform, "--data-root", _temp.Path);
        Assert.True(code == 0, output);
        Assert.False(File.Exists(left), output);
        Assert.Contains("ClearTemporaryFolder Warning:", output);
        Assert.Contains("pelloran-video-0123.ogv", output);
        // Comparing the two booleans checks both directions: the line must be there on desktop and
        // must be absent on ios and android.
        Assert.Equal(platform == "desktop", output.Contains(Player.DesktopLayoutLine, StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_sample_package_installed_the_scripts_take_over_on_desktop()
    {
        // Climbs from the test's output folder to the first parent that holds game/src, so the
        // tests have to run from inside the repository.
        var repo = new DirectoryInfo(AppContext.BaseDirectory);
        while (!Directory.Exists(Path.Combine(repo.FullName, "game", "src"))) repo = repo.Parent!;
        var package = _temp.Combine("package");
        // A switch date far ahead keeps the client on its local configuration: no configuration service needed.
        Loomkit.Cli.Pack.Packer.Run(new Loomkit.Cli.Pack.PackOptions { Source = Path.Combine(repo.FullName, "game"), Output = package, SwitchDate = "2099,1,1" });

        var (code, output) = Play("--headless", "--realtime", "--frames", "200", "--step", "20", "--data-root", _temp.Path, "--package", package);
        Assert.True(code == 0, output);
        var log = File.ReadAllText(Directory.GetFiles(_temp.Combine("desktop/app/RawAssets/log"), "*.log").Single());
        // The leading "]:" ties the text to the start of a message, right after the stamp in the
        // log file's line format.
        Assert.Contains("]:Main started", log);
        // Installing the same package again copies nothing: the list is unchanged.
        var installed = _temp.Combine("desktop/app/RawAssets/files.t");
        // Taken before the second start, so that any rewrite of the list by that start shows as a
        // changed time.
        var stamp = File.GetLastWriteTimeUtc(installed);
        Assert.Equal(0, Play("--headless", "--frames", "2", "--data-root", _temp.Path, "--package", package).code);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(installed));
    }

    [Fact]
    public void The_gallery_opens_from_the_installed_package_in_place_of_the_start_scene()
    {
        var repo = new DirectoryInfo(AppContext.BaseDirectory);
        while (!Directory.Exists(Path.Combine(repo.FullName, "game", "src"))) repo = repo.Parent!;
        var package = _temp.Combine("package");
        Loomkit.Cli.Pack.Packer.Run(new Loomkit.Cli.Pack.PackOptions { Source = Path.Combine(repo.FullName, "game"), Output = package });
        // This run installs the package into the data root, which is why the refusal below is
        // tried on a different, empty one.
        var (code, output) = Play("--headless", "--gallery", "--frames", "10", "--data-root", _temp.Path, "--package", package);
        Assert.True(code == 0, output);
        Assert.DoesNotContain("Main started", output);   // the game's scripts do not start
        (code, output) = Play("--headless", "--gallery", "--frames", "2", "--data-root", _temp.Combine("empty"));
        Assert.NotEqual(0, code);                        // no package installed: refused with the reason
        Assert.Contains("gallery", output, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_second_client_on_the_same_data_folder_says_the_game_is_running_and_exits()
    {
        // Started by hand because Play waits for the exit, and this client must still be alive
        // when the second one starts. 3000 steps of 20 ms in real time give it about 60 seconds.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "brackwater.dll"), "--headless", "--realtime", "--frames", "3000",
                     "--step", "20", "--platform", "ios", "--data-root", _temp.Path })
            psi.ArgumentList.Add(a);
        using var first = Process.Start(psi)!;
        try
        {
            using var started = new ManualResetEventSlim();
            // Data is null when the stream ends, and the comparison with true counts that as no
            // match.
            first.OutputDataReceived += (_, e) => { if (e.Data?.Contains("Brackwater 0.0.1 on") == true) started.Set(); };
            // Both streams are drained for as long as the client runs, so it cannot stall on a
            // full pipe.
            first.BeginOutputReadLine();
            first.BeginErrorReadLine();
            Assert.True(started.Wait(60_000), "the first client did not start");

            var (code, output) = Play("--headless", "--frames", "2", "--platform", "ios", "--data-root", _temp.Path);
            // 3 is the code for a client already running, distinct from 2 for bad options.
            Assert.Equal(3, code);
            Assert.Contains("already running", output);
            Assert.DoesNotContain("Brackwater 0.0.1 on", output);
            // Another platform's folders are another data folder.
            Assert.Equal(0, Play("--headless", "--frames", "2", "--platform", "desktop", "--data-root", _temp.Path).code);
        }
        finally
        {
            // Runs even when an assertion above fails, so no client outlives the test. Waiting for
            // the exit matters: the last start below needs the lock to be gone already.
            first.Kill(true);
            first.WaitForExit();
        }
        // The lock goes with its process, however it ended.
        Assert.Equal(0, Play("--headless", "--frames", "2", "--platform", "ios", "--data-root", _temp.Path).code);
    }

    [Fact]
    public void Help_and_bad_options()
    {
        var (code, output) = Play("--help");
        Assert.Equal(0, code);
        Assert.Contains("--data-root", output);
        (code, output) = Play("--frames", "x");
        Assert.Equal(2, code);
        Assert.Contains("--frames", output);
    }
}
