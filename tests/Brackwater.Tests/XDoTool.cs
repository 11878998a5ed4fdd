using System.Diagnostics;

namespace Brackwater.Tests;

/// <summary>Real X input for the window tests: runs xdotool and fails the test when it fails.</summary>
internal static class XDoTool
{
    /// <summary>Runs xdotool on <paramref name="display"/> (null: the process's own display).</summary>
    public static string Run(string args, string? display = null)
    {
        var psi = new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (display != null) psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {args}: {p.StandardError.ReadToEnd()}");
        return output;
    }
}
