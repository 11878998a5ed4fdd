using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pelloran.Engine;

namespace Brackwater.Tests;

/// <summary>
/// The player's gallery in a real window, driven by real X input (xdotool): quick clicks, typing
/// and the wheel reach the widgets, which report what they do on standard output. The player runs
/// on a screen of its own, so no window of a test running beside it can take the clicks.
/// </summary>
[Collection("gallery")]
public sealed class GalleryWindowInputTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly GalleryPackage _package;
    private readonly TempDir _temp = new();
    private readonly VirtualScreen _screen = new();
    private readonly BlockingCollection<string> _lines = new();
    private readonly List<string> _seen = new();
    private Process? _player;

    public GalleryWindowInputTests(GalleryPackage package) { _package = package; }

    public void Dispose()
    {
        if (_player is { HasExited: false }) _player.Kill();
        _player?.WaitForExit();
        _player?.Dispose();
        _temp.Dispose();
        _screen.Dispose();
    }

    /// <summary>Waits for a report line that passes <paramref name="match"/>; the lines before it are kept in <see cref="_seen"/>.</summary>
    private string Await(Func<string, bool> match, string what)
    {
        var until = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < until)
        {
            if (!_lines.TryTake(out var line, TimeSpan.FromMilliseconds(200))) continue;
            _seen.Add(line);
            if (match(line)) return line;
        }
        throw new Xunit.Sdk.XunitException($"no report of {what}; the gallery said: {string.Join(" | ", _seen)}");
    }

    private string Await(string line) => Await(l => l == line, "'" + line + "'");

    private string X(string args) => XDoTool.Run(args, _screen.Display);

    /// <summary>Screen pixels (of the X screen) of a point of a gallery object, from a headless copy at the window's size.</summary>
    private static Func<string, float, float, (int X, int Y)> Locator(string packageFolder, int windowX, int windowY)
    {
        var world = new World();
        world.Screen.SetResolution(1334, 750, false);
        GalleryMode.Open(world, packageFolder);
        world.RunFrame(0.02f);
        var canvas = world.Find("Canvas")!.GetComponent<Canvas>()!;
        return (path, fx, fy) =>
        {
            var rt = world.Find(path)!.RectTransform!;
            var r = rt.Rect;
            var p = canvas.WorldToScreen(rt.TransformPoint(new Vector3(r.X + r.Width * fx, r.Y + r.Height * fy, 0)));
            return (windowX + (int)MathF.Round(p.X), windowY + (int)MathF.Round(p.Y));
        };
    }

    [XInputFact]
    public void Quick_clicks_typing_and_the_wheel_reach_the_gallery_widgets()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "brackwater.dll"), "--gallery", "--platform", "desktop",
                     "--package", _package.Folder, "--data-root", _temp.Path })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _screen.Display;
        _player = Process.Start(psi)!;
        _player.OutputDataReceived += (_, e) => { if (e.Data?.StartsWith("gallery: ", StringComparison.Ordinal) == true) _lines.Add(e.Data[9..]); };
        _player.ErrorDataReceived += (_, _) => { };
        _player.BeginOutputReadLine();
        _player.BeginErrorReadLine();
        Await("open");

        var window = X($"search --sync --onlyvisible --pid {_player.Id}").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        var geometry = X($"getwindowgeometry --shell {window}").Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=')).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => kv[1]);
        var at = Locator(_package.Folder, int.Parse(geometry["X"], CultureInfo.InvariantCulture), int.Parse(geometry["Y"], CultureInfo.InvariantCulture));
        string Move(string path, float fx = 0.5f, float fy = 0.5f) { var (x, y) = at(path, fx, fy); return $"mousemove {x} {y}"; }

        // A click is a press and a release sent back to back: both land within one frame.
        X(Move("Canvas/Toggles/Toggle_B") + " click 1");
        Await("Toggle_B on");
        Assert.Contains("Toggle_A off", _seen);
        X(Move("Canvas/Toggles/Toggle_C/Label") + " click 1");
        Await("Toggle_C on");

        // Two clicks in one go are two clicks.
        X(Move("Canvas/Button") + " click --repeat 2 --delay 1 1");
        Await("Button clicked");
        Await("Button clicked");

        X(Move("Canvas/InputField") + " click 1");
        X("type --delay 30 Ada");
        Await("InputField text Ada");
        X("key BackSpace");
        Await("InputField text Ad");

        X(Move("Canvas/ScrollArea/Viewport") + " click 5 click 5 click 5");
        Await(l => l.StartsWith("ScrollArea scrolled ", StringComparison.Ordinal)
                   && float.Parse(l[20..], CultureInfo.InvariantCulture) < 1f, "the scroll area moving down");
    }
}
