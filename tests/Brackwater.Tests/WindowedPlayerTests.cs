using System.Diagnostics;
using StbImageSharp;

namespace Brackwater.Tests;

// Its windows open on the shared screen: never beside a test that clicks there.
[Collection("game-window")]
public class WindowedPlayerTests : IDisposable
{
    private readonly TempDir _temp = new();
    public void Dispose() => _temp.Dispose();

    /// <summary>The window after <paramref name="frames"/> frames of a first start with the sample package.</summary>
    private ImageResult StartUpShot(int frames, SilentListener silent)
    {
        var shot = _temp.Combine("shots", "start.png");
        var repo = new DirectoryInfo(AppContext.BaseDirectory);
        while (!Directory.Exists(Path.Combine(repo.FullName, "game", "src"))) repo = repo.Parent!;
        var package = _temp.Combine("package");
        Loomkit.Cli.Pack.Packer.Run(new Loomkit.Cli.Pack.PackOptions
        {
            Source = Path.Combine(repo.FullName, "game"), Output = package, ConfigUrl = silent.Url + "/config",
        });
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "brackwater.dll"), "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data-root", _temp.Path, "--package", package })
            psi.ArgumentList.Add(a);
        using (var p = Process.Start(psi)!)
        {
            var err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(60_000));
            Assert.True(p.ExitCode == 0, err.Result);
        }
        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((933, 525), (img.Width, img.Height));
        return img;
    }

    private static int Count(ImageResult img, int y0, int y1, Func<(int r, int g, int b), bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = 0; x < img.Width; x++)
            {
                int i = (y * img.Width + x) * 3;
                if (test((img.Data[i], img.Data[i + 1], img.Data[i + 2]))) n++;
            }
        return n;
    }

    // The logo is teal and cream, at the top.
    private static bool Teal((int r, int g, int b) p) => p.g > p.r + 40 && p.b > p.r + 20;

    [DisplayFact]
    public void The_start_up_screen_is_drawn_in_a_933_by_525_window_with_its_logo_and_status_line()
    {
        // A configuration service that takes the request and never answers: the client stays on
        // "正在读取配置" whatever else runs on this machine (a ./play with its servers on 8700).
        using var silent = new SilentListener();
        var img = StartUpShot(240, silent);
        var background = (img.Data[(10 * img.Width + 10) * 3], img.Data[(10 * img.Width + 10) * 3 + 1], img.Data[(10 * img.Width + 10) * 3 + 2]);
        Assert.True(background.Item1 + background.Item2 + background.Item3 < 150, $"background {background} is not dark");
        // The logo at the top, the status line ("正在读取配置", the configuration request still
        // waiting) near the bottom, nothing light in between.
        Assert.True(Count(img, 20, 130, Teal) > 1500, "logo missing");
        Assert.True(Count(img, 425, 465, p => p.r + p.g + p.b > 450) > 200, "status line missing");
        Assert.Equal(0, Count(img, 150, 400, p => p.r + p.g + p.b > 450));
    }

    // Well inside the two seconds the start-up waits before it reads anything: the screen already
    // shows the logo, not a plain dark window.
    [DisplayFact]
    public void The_logo_shows_from_the_first_frames_of_the_start_up_screen()
    {
        using var silent = new SilentListener();
        var img = StartUpShot(20, silent);
        Assert.True(Count(img, 20, 130, Teal) > 1500, "logo missing in the first frames");
    }

    [DisplayFact]
    public void A_windowed_run_without_a_sound_device_says_once_that_sound_is_off_and_nothing_of_the_sound_libraries()
    {
        // No sound server to reach, and an ALSA configuration with no device in it: no sound
        // device opens on any machine, and the ALSA library has its errors to print.
        var alsaConfig = _temp.Combine("alsa.conf");
        File.WriteAllText(alsaConfig, "");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "brackwater.dll"), "--frames", "30", "--platform", "desktop", "--data-root", _temp.Combine("data") })
            psi.ArgumentList.Add(a);
        psi.Environment["PULSE_SERVER"] = "unix:" + _temp.Combine("no-such-pulse-socket");
        psi.Environment["ALSA_CONFIG_PATH"] = alsaConfig;
        string stderr;
        using (var p = Process.Start(psi)!)
        {
            var err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(60_000));
            stderr = err.Result;
            Assert.True(p.ExitCode == 0, stderr);
        }
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal) || l.Contains("AUDIO:", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains("sound is off", StringComparison.Ordinal));
        var log = File.ReadAllText(Directory.GetFiles(_temp.Combine("data", "desktop", "app", "RawAssets", "log"), "*.log").Single());
        Assert.Single(log.Split('\n'), l => l.StartsWith("[Warning]", StringComparison.Ordinal) && l.EndsWith(Pelloran.Engine.Desktop.RaylibAudioDevice.SoundOffLine, StringComparison.Ordinal));
    }
}

/// <summary>A loopback listener on an ephemeral port that accepts connections and never answers.</summary>
internal sealed class SilentListener : IDisposable
{
    private readonly System.Net.Sockets.TcpListener _listener = new(System.Net.IPAddress.Loopback, 0);
    /// <summary>
    /// Keeps the accepted connections referenced and open; a closed one would end the client's
    /// wait.
    /// </summary>
    private readonly List<System.Net.Sockets.TcpClient> _held = new();

    public SilentListener()
    {
        _listener.Start();
        _ = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    // Stopping the listener makes this call throw, and the catch below ends the
                    // loop quietly.
                    var client = await _listener.AcceptTcpClientAsync();
                    lock (_held) _held.Add(client);
                }
            }
            catch (Exception e) when (e is ObjectDisposedException or System.Net.Sockets.SocketException or InvalidOperationException) { }
        });
    }

    /// <summary>
    /// Port 0 lets the system choose, so the real port is known only after Start, which the
    /// constructor has called.
    /// </summary>
    public string Url => "http://127.0.0.1:" + ((System.Net.IPEndPoint)_listener.LocalEndpoint).Port;

    public void Dispose()
    {
        _listener.Stop();
        lock (_held) foreach (var c in _held) c.Dispose();
    }
}
