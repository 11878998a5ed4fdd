/*
 * Starts a program, waits for it without a time limit and hands back its exit code and text; only
 * a failure to start throws, so callers must check the code.
 */
using System.Diagnostics;

namespace Loomkit.Cli.Publish;

/// <summary>Runs the programs a publish needs (dotnet, bash, dpkg-deb) and collects what they say.</summary>
internal static class Tools
{
    public static (int Code, string Output) Run(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        Process p;
        try { p = Process.Start(psi) ?? throw new PublishException(program + " did not start"); }
        catch (System.ComponentModel.Win32Exception e) { throw new PublishException($"{program} is needed and could not be run: {e.Message}", e); }
        using (p)
        {
            var err = p.StandardError.ReadToEndAsync();
            // Standard error is drained at the same time, since a child blocked on a full error
            // pipe would never close its output.
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            // Output comes first, then errors, so callers can take the leading lines as results.
            return (p.ExitCode, output + err.Result);
        }
    }
}
