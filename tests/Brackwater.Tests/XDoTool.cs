using System.Diagnostics;

namespace Brackwater.Tests;

/// <summary>Real X input for the window tests: runs xdotool and fails the test when it fails.</summary>
internal static class XDoTool
{
    public static string Run(string args)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {args}: {p.StandardError.ReadToEnd()}");
        return output;
    }
}
