using System.Diagnostics;

namespace Pelloran.TestSupport;

/// <summary>
/// A virtual X screen of the test's own (Xvfb on a display number it picks itself), for tests that
/// send real input: clicks go to whatever window is on top at a point, so no other test's window
/// may be there. Give <see cref="Display"/> to the child process and to xdotool.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly Process _server;

    /// <summary>The screen's DISPLAY value, such as ":5".</summary>
    public string Display { get; }

    public VirtualScreen(int width = 1280, int height = 720)
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        // -displayfd: the server takes a free number and writes it once it accepts clients.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" })
            psi.ArgumentList.Add(a);
        _server = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var line = _server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not say which display it took");
        }
        Display = ":" + line.Result.Trim();
    }

    public void Dispose()
    {
        try { if (!_server.HasExited) { _server.Kill(); _server.WaitForExit(5000); } } catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
