/*
 * Runs protoc as a child process on one schema and hands back the bytes of the descriptor set it
 * writes. The result travels through a uniquely named temp file, which is read once protoc exits
 * with code 0 and deleted on the way out, also after a failure. A missing tool, a failed start or
 * a non-zero exit becomes a PackException that names the schema.
 */
using System.Diagnostics;

namespace Loomkit.Cli.Pack;

/// <summary>Compiles .proto schemas to descriptor sets (.pb) with the protoc that ships beside the command.</summary>
internal static class ProtoCompiler
{
    /// <summary>protoc's folder; set by tests and benchmarks that run from elsewhere.</summary>
    public static string ToolDir { get; set; } = Path.Combine(AppContext.BaseDirectory, "protoc");

    public static byte[] Compile(string sourceRoot, string relFile)
    {
        var protoc = Path.Combine(ToolDir, OperatingSystem.IsWindows() ? "protoc.exe" : "protoc");
        if (!File.Exists(protoc)) throw new PackException(relFile, "", $"cannot compile: protoc is not at '{protoc}' (it comes with the Google.Protobuf.Tools package when loomkit is built)");
        var dir = Path.GetDirectoryName(Path.Combine(sourceRoot, relFile))!;
        var output = Path.Combine(Path.GetTempPath(), $"loomkit-{Environment.ProcessId}-{Guid.NewGuid():N}.pb");
        try
        {
            var psi = new ProcessStartInfo(protoc)
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
                WorkingDirectory = dir,
            };
            // Imports are looked up first in the schema's own folder, then in the include folder
            // beside protoc. The schema is passed as a bare file name, so it has to be found under
            // this first path.
            psi.ArgumentList.Add("--proto_path=" + dir);
            psi.ArgumentList.Add("--proto_path=" + Path.Combine(ToolDir, "include"));
            psi.ArgumentList.Add("--include_imports");
            psi.ArgumentList.Add("--descriptor_set_out=" + output);
            psi.ArgumentList.Add(Path.GetFileName(relFile));
            using var p = Process.Start(psi) ?? throw new PackException(relFile, "", "protoc did not start");
            // Standard error is drained in the background while standard output is read to its
            // end: reading one after the other could hang once protoc fills the pipe nobody reads.
            var err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0)
            {
                var text = err.Result.Trim();
                throw new PackException(relFile, "", "protoc failed: " + (text.Length > 0 ? text : $"exit code {p.ExitCode}"));
            }
            return File.ReadAllBytes(output);
        }
        finally
        {
            if (File.Exists(output)) File.Delete(output);
        }
    }
}
