/*
 * Builds the api command, which settles on a repository root and passes it to ScriptApiFiles.Run,
 * whose return value becomes the exit code. A root without Brackwater.slnx ends the command with 2
 * before Run is called. An I/O or access failure during Run is printed to standard error and ends
 * it with 1.
 */
using System.CommandLine;
using Bramble.Gen;

namespace Loomkit.Cli.Api;

/// <summary>`loomkit api [--check] [--root DIR]`: the script reference and annotation file from the live registrations.</summary>
public static class ApiCommand
{
    public static Command Create()
    {
        var check = new Option<bool>("--check") { Description = "Write nothing; fail (exit 1) naming each file that differs from what would be written." };
        var root = new Option<string?>("--root") { Description = "The repository root (default: the nearest folder up from here, or from the command, holding Brackwater.slnx)." };
        var cmd = new Command("api", "Write " + ScriptApiFiles.ReferencePath + " and the language-server annotation file " + ScriptApiFiles.AnnotationPath
                                     + " from the classes the script host registers, with their members, calling forms, access and C# summaries.") { check, root };
        cmd.SetAction(r =>
        {
            // An explicit --root wins even when it is wrong: the two searches run only when the
            // option is absent, so a mistyped folder is reported below, not replaced by one found
            // elsewhere.
            var dir = r.GetValue(root) ?? ScriptApiFiles.FindRoot(Directory.GetCurrentDirectory()) ?? ScriptApiFiles.FindRoot(AppContext.BaseDirectory);
            if (dir == null || !File.Exists(Path.Combine(dir, "Brackwater.slnx")))
            {
                Console.Error.WriteLine("loomkit api: no repository root (a folder holding Brackwater.slnx) found; give it with --root");
                return 2;
            }
            try
            {
                return ScriptApiFiles.Run(dir, r.GetValue(check), Console.Out, Console.Error);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("loomkit api: " + e.Message);
                return 1;
            }
        });
        return cmd;
    }
}
