namespace Pelloran.Loomkit.Tests;

/// <summary>Finds a command on PATH, for cross-checks against standard tools.</summary>
public static class Tools
{
    public static string? Find(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(System.IO.Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = System.IO.Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Runs a command with the given standard input; its standard output, or an error with its standard error.</summary>
    public static byte[] Run(string name, IEnumerable<string> args, byte[] input)
    {
        var start = new System.Diagnostics.ProcessStartInfo(Find(name) ?? name)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = System.Diagnostics.Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        using var output = new MemoryStream();
        var copy = process.StandardOutput.BaseStream.CopyToAsync(output);
        process.StandardInput.BaseStream.Write(input);
        process.StandardInput.Close();
        copy.Wait();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{name} exited with {process.ExitCode}: {stderr.Result}");
        }
        return output.ToArray();
    }

    public static string SkipReason(string name) =>
        $"'{name}' is not installed (not found on PATH), so this cross-check against it cannot run.";
}

/// <summary>A fact that is skipped, saying why, when the named command is missing.</summary>
public sealed class RequiresToolFactAttribute : FactAttribute
{
    public RequiresToolFactAttribute(string tool)
    {
        if (Tools.Find(tool) == null) Skip = Tools.SkipReason(tool);
    }
}

/// <summary>A theory that is skipped, saying why, when the named command is missing.</summary>
public sealed class RequiresToolTheoryAttribute : TheoryAttribute
{
    public RequiresToolTheoryAttribute(string tool)
    {
        if (Tools.Find(tool) == null) Skip = Tools.SkipReason(tool);
    }
}
