using System.Diagnostics;

namespace Brackwater.Tests;

/// <summary>Real X input for the window tests: runs xdotool and fails the test when it fails.</summary>
internal static class XDoTool
{
    /// <summary>Runs xdotool on <paramref name="display"/> (null: the process's own display).</summary>
    public static string Run(string args, string? display = null) => Run("xdotool", args, display);

    /// <summary>Runs an X tool (xdotool, xwininfo, xprop) on <paramref name="display"/>, or on the test's own display when null.</summary>
    public static string Run(string tool, string args, string? display)
    {
        var psi = new ProcessStartInfo(tool, args) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (display != null) psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var error = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{tool} {args}: {error.Result}");
        return output;
    }
}
