using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Loomkit.Cli.Serve;

namespace Brackwater.Tests;

/// <summary>
/// The sample game in a window with a title bar: presses on the window manager's buttons
/// (maximise, restore, the title) are not the game's, so they never walk the hero.
/// </summary>
[Collection("game-window")]
public sealed class TitleBarWindowTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly TempDir _temp = new();
    private readonly DevServers _servers;
    private readonly BlockingCollection<string> _lines = new();
    private readonly List<string> _seen = new();
    private ManagedDisplay? _display;
    private Process? _player;

    public TitleBarWindowTests()
    {
        _servers = DevServers.Start(new DevServerOptions
        {
            VersionsRoot = _temp.Combine("versions"),
            ConfigPort = 0,
            UpdatePort = 0,
            Game = new GameServerOptions { Port = 0, PushSeconds = 0 },
            UploadPort = 0,
            UploadsRoot = _temp.Combine("uploads"),
        });
    }

    public void Dispose()
    {
        if (_player is { HasExited: false }) _player.Kill();
        _player?.WaitForExit();
        _player?.Dispose();
        _display?.Dispose();
        _servers.Dispose();
        _temp.Dispose();
    }

    private void Await(string text)
    {
        var until = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < until)
        {
            if (!_lines.TryTake(out var line, TimeSpan.FromMilliseconds(200))) continue;
            _seen.Add(line);
            if (line.Contains(text, StringComparison.Ordinal)) return;
        }
        throw new Xunit.Sdk.XunitException($"the game never said '{text}'; it said:\n{string.Join("\n", _seen)}");
    }

    private bool SawWithin(string text, TimeSpan within)
    {
        var until = DateTime.UtcNow + within;
        while (DateTime.UtcNow < until)
        {
            if (!_lines.TryTake(out var line, TimeSpan.FromMilliseconds(200))) continue;
            _seen.Add(line);
            if (line.Contains(text, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    private void Start()
    {
        var package = _temp.Combine("package");
        Loomkit.Cli.Pack.Packer.Run(new Loomkit.Cli.Pack.PackOptions
        {
            Source = Path.Combine(GalleryPackage.FindRepository(), "game"), Output = package, ConfigUrl = _servers.ConfigUrl, UpdateOutput = _temp.Combine("versions"),
        });
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = _display!.Name;
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "brackwater.dll"), "--platform", "ios",
                     "--package", package, "--data-root", _temp.Combine("data") })
            psi.ArgumentList.Add(a);
        _player = Process.Start(psi)!;
        _player.OutputDataReceived += (_, e) => { if (e.Data != null) _lines.Add(e.Data); };
        _player.ErrorDataReceived += (_, e) => { if (e.Data != null) _lines.Add(e.Data); };
        _player.BeginOutputReadLine();
        _player.BeginErrorReadLine();
    }

    private string X(string args) => _display!.Run("xdotool", args);

    private string _window = "";

    /// <summary>A mover to a point given in design units from the client area's centre (y up).</summary>
    private Func<float, float, string> At()
    {
        var (x, y, w, h) = _display!.ClientArea(_window);
        // The scenes' canvases scale with the width against 1334 × 750.
        var scale = w / 1334f;
        return (dx, dy) => $"mousemove {x + (int)MathF.Round(w / 2f + dx * scale)} {y + (int)MathF.Round(h / 2f - dy * scale)}";
    }

    /// <summary>Clicks the title bar's maximise button (the theme's layout ends with iconify, maximise, close).</summary>
    private void ClickMaximise()
    {
        var (x, y, w, _) = _display!.ClientArea(_window);
        var frame = _display.FrameExtents(_window);
        Assert.True(frame.Top > 0, "the window has no title bar");
        int right = x + w + frame.Right;
        X($"mousemove {right - (int)(frame.Top * 1.4f)} {y - frame.Top / 2} click 1");
    }

    /// <summary>Runs <paramref name="action"/> with the player stopped (SIGSTOP), then lets it go on.</summary>
    private void Held(Action action)
    {
        Signal("STOP");
        try
        {
            action();
        }
        finally
        {
            Signal("CONT");
        }
    }

    private void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-" + name, _player!.Id.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    [WindowManagerFact]
    public void Clicks_on_the_title_bar_and_its_buttons_do_not_walk_the_hero()
    {
        _display = new ManagedDisplay();
        Start();
        Await("Game: login window shown");
        _window = X($"search --sync --onlyvisible --pid {_player!.Id}").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        var at = At();
        for (int attempt = 0; attempt < 3; attempt++)
        {
            X(at(0, 0) + " click 1 sleep 0.3");
            X("key --delay 20 BackSpace BackSpace BackSpace BackSpace");
            X("type --delay 30 Ada");
            X("sleep 0.2 " + at(0, -85) + " click 1");
            if (SawWithin("Game: logging in as Ada", TimeSpan.FromSeconds(5))) break;
        }
        Await("Game: city bar shown");
        Await("Game: guide shown at the bag button");
        X(at(377, 335) + " click 1");
        Await("Game: guide done");
        Await("Game: bag shown");
        X(at(0, -225) + " click 1");
        Await("Game: bag closed");

        // A small window low on the screen: maximised, it grows under the pointer on its title
        // bar, so that the press lands on the map, away from the bar at the top.
        X($"windowsize {_window} 640 360 windowmove {_window} 200 480");
        Assert.True(ManagedDisplay.Until(() => _display.ClientArea(_window) is { Width: 640, Y: > 400 }, Patience), "the window did not move");
        // The title itself, then maximise and restore. The player is held while the window
        // changes, as in a long frame: its next frame finds the click and the new size together.
        var before = _display.ClientArea(_window);
        var frame = _display.FrameExtents(_window);
        X($"mousemove {before.X + before.Width / 3} {before.Y - frame.Top / 2} click 1");
        Held(() =>
        {
            ClickMaximise();
            Assert.True(ManagedDisplay.Until(() => _display.ClientArea(_window).Height > before.Height, Patience), "the maximise button was not hit");
            // the hand moves on, now over the grown window
            X("mousemove_relative 3 3");
        });
        Held(() =>
        {
            ClickMaximise();
            Assert.True(ManagedDisplay.Until(() => _display.ClientArea(_window).Height == before.Height, Patience), "the window was not restored");
        });

        // Two walks of its own; a walk from a title bar click would have been logged before the second.
        at = At();
        X(at(250, -150) + " click 1");
        Await("Game: hero walks from ");
        Await("Game: hero reached ");
        X(at(-250, -150) + " click 1");
        Await("Game: hero walks from ");
        Assert.Equal(2, _seen.Count(l => l.Contains("Game: hero walks from", StringComparison.Ordinal)));
    }
}
