/*
 * Packs the sample game, runs the built player on it as a child process with a playthrough script,
 * and judges the run from outside by exit code, output and pictures. The constructor has to start
 * the servers first, because their configuration address is packed into the game and their game
 * port goes into the configuration record. The test takes the expected step names from the same
 * script the player runs, so a new step is checked without a change here.
 */
using System.Diagnostics;
using System.Globalization;
using Loomkit.Cli.Serve;
using StbImageSharp;

namespace Brackwater.Tests;

/// <summary>
/// The sample's scripted playthrough in a real window against the test's own servers (ephemeral
/// ports). Its screenshots, one per step, stay in the test output: bin/…/playthrough-shots/.
/// </summary>
[Collection("game-window")]
public sealed class GamePlaythroughWindowTests : IDisposable
{
    public static readonly string ShotFolder = Path.Combine(AppContext.BaseDirectory, "playthrough-shots");

    private readonly TempDir _folder = new("game-playthrough");
    private string Root => _folder.Path;
    private readonly DevServers _servers;

    public GamePlaythroughWindowTests()
    {
        var config = Path.Combine(Root, "config.json");
        _servers = DevServers.Start(new DevServerOptions
        {
            VersionsRoot = Path.Combine(Root, "versions"),
            ConfigFile = config,
            ConfigPort = 0,
            UpdatePort = 0,
            Game = new GameServerOptions { Port = 0, PushSeconds = 0 },
        });
        // Port 0 lets the system pick a free port, so the number is known only after Start; it
        // then replaces the 8702 of the default record.
        File.WriteAllText(config, ConfigService.DefaultRecord.Replace("8702", _servers.Game!.Port.ToString(CultureInfo.InvariantCulture)));
    }

    public void Dispose()
    {
        _servers.Dispose();
        _folder.Dispose();
    }

    [WindowFact(NeedsCjkFont = true)]
    public void The_sample_playthrough_passes_in_a_window_and_leaves_a_screenshot_per_step()
    {
        var repo = GalleryPackage.FindRepository();
        var package = Path.Combine(Root, "package");
        Loomkit.Cli.Pack.Packer.Run(new Loomkit.Cli.Pack.PackOptions
        {
            Source = Path.Combine(repo, "game"), Output = package, ConfigUrl = _servers.ConfigUrl, UpdateOutput = Path.Combine(Root, "versions"),
        });
        // Pictures left by an earlier run would otherwise pass the File.Exists check below.
        if (Directory.Exists(ShotFolder)) Directory.Delete(ShotFolder, true);
        var script = Path.Combine(repo, "game", "playthrough.txt");
        var steps = PlaythroughScript.Load(script).Where(s => s.Action == PlaythroughAction.Step).Select(s => s.Text).ToList();

        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "brackwater.dll"), "--platform", "ios", "--package", package,
                     "--data-root", Path.Combine(Root, "data"), "--playthrough", script, "--playthrough-shots", ShotFolder })
            psi.ArgumentList.Add(a);
        string output;
        using (var p = Process.Start(psi)!)
        {
            // Both pipes are drained while the player runs; a full, unread one would block it
            // until the time limit.
            var err = p.StandardError.ReadToEndAsync();
            var outText = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(180_000)) p.Kill(true);
            p.WaitForExit();
            output = outText.Result + err.Result;
            Assert.True(p.ExitCode == 0, output);
        }

        Assert.Contains($"playthrough: passed: {steps.Count} steps", output);
        for (int i = 0; i < steps.Count; i++)
        {
            // Must give the same name as the player does: a first step "Log in!" becomes
            // "Log-in-", is trimmed, and ends as 01-Log-in.png.
            var name = $"{i + 1:00}-{new string(steps[i].Select(c => char.IsLetterOrDigit(c) ? c : '-').ToArray()).Trim('-')}.png";
            var shot = Path.Combine(ShotFolder, name);
            Assert.True(File.Exists(shot), $"no {name} in {ShotFolder}:\n{output}");
            var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            // A drawn frame, not a blank one: more than a handful of colours.
            var colours = new HashSet<int>();
            // Looks at one pixel in 97, three bytes each, and packs its colour into one int so
            // that the set counts distinct colours.
            for (int px = 0; px < img.Data.Length; px += 3 * 97) colours.Add(img.Data[px] << 16 | img.Data[px + 1] << 8 | img.Data[px + 2]);
            Assert.True(colours.Count > 20, $"{name} has only {colours.Count} colours");
        }
    }
}
