using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Brackwater.Tests;

/// <summary>
/// A virtual screen of the test's own with a window manager on it, so that windows get title bars
/// with buttons as on a desktop. Its own screen: the manager's decorations and placement never
/// reach the windows of tests running on the shared one.
/// </summary>
internal sealed partial class ManagedDisplay : IDisposable
{
    private static readonly string[] Tools = ["Xvfb", "openbox", "xdotool", "xwininfo", "xprop"];
    private readonly Process _server;
    private readonly Process? _manager;

    /// <summary>Why it cannot run here, or null.</summary>
    public static string? SkipReason
    {
        get
        {
            var missing = Tools.Where(t => Pelloran.TestSupport.Tools.Find(t) == null).ToList();
            return missing.Count == 0 ? null : "needs " + string.Join(", ", missing) + " (./test installs them: apt packages xvfb openbox xdotool x11-utils)";
        }
    }

    public ManagedDisplay(int width = 1280, int height = 900)
    {
        // -displayfd 1: the server takes a free display number and prints it when it is ready.
        var psi = new ProcessStartInfo("Xvfb", $"-displayfd 1 -screen 0 {width}x{height}x24 -nolisten tcp")
        {
            RedirectStandardOutput = true, RedirectStandardError = true,
        };
        _server = Process.Start(psi)!;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var number = _server.StandardOutput.ReadLine();
        if (number == null || !int.TryParse(number, CultureInfo.InvariantCulture, out _))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not start: " + number);
        }
        Name = ":" + number.Trim();
        var wm = new ProcessStartInfo("openbox") { RedirectStandardOutput = true, RedirectStandardError = true };
        wm.Environment["DISPLAY"] = Name;
        _manager = Process.Start(wm)!;
        _manager.OutputDataReceived += (_, _) => { };
        _manager.ErrorDataReceived += (_, _) => { };
        _manager.BeginOutputReadLine();
        _manager.BeginErrorReadLine();
        // The manager is up once it names its check window on the root.
        if (!Until(() => Run("xprop", "-root _NET_SUPPORTING_WM_CHECK").Contains("window id", StringComparison.Ordinal), TimeSpan.FromSeconds(20)))
            throw new InvalidOperationException("openbox did not start on " + Name);
    }

    /// <summary>The display's name, for DISPLAY.</summary>
    public string Name { get; }

    public string Run(string tool, string args) => XDoTool.Run(tool, args, Name);

    /// <summary>Where the window's own drawing area lies on the screen.</summary>
    public (int X, int Y, int Width, int Height) ClientArea(string window)
    {
        var info = Run("xwininfo", "-id " + window);
        int Field(string name) => int.Parse(Regex.Match(info, name + @":\s*(-?\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
        return (Field("Absolute upper-left X"), Field("Absolute upper-left Y"), Field("Width"), Field("Height"));
    }

    /// <summary>The manager's frame round the window: left, right, top (the title bar), bottom.</summary>
    public (int Left, int Right, int Top, int Bottom) FrameExtents(string window)
    {
        var m = Extents().Match(Run("xprop", "-id " + window + " _NET_FRAME_EXTENTS"));
        if (!m.Success) return (0, 0, 0, 0);
        int G(int i) => int.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
        return (G(1), G(2), G(3), G(4));
    }

    /// <summary>Polls <paramref name="condition"/> until it holds or the time is up.</summary>
    public static bool Until(Func<bool> condition, TimeSpan within)
    {
        var until = DateTime.UtcNow + within;
        while (DateTime.UtcNow < until)
        {
            try
            {
                if (condition()) return true;
            }
            catch (Xunit.Sdk.XunitException)
            {
                // a tool failing while the window changes: ask again
            }
            Thread.Sleep(100);
        }
        return false;
    }

    public void Dispose()
    {
        foreach (var p in new[] { _manager, _server })
        {
            if (p == null) continue;
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
            p.Dispose();
        }
    }

    [GeneratedRegex(@"=\s*(\d+),\s*(\d+),\s*(\d+),\s*(\d+)")]
    private static partial Regex Extents();
}
