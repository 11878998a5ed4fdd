using System.Diagnostics;
using Pelloran.TestSupport;

namespace Loomkit.Cli.Tests;

/// <summary>The repository's build rules hold for the project's place in the checkout, wherever the checkout lives.</summary>
public sealed class BuildRulesTests : IDisposable
{
    private readonly TempDir _temp = new();

    public void Dispose() => _temp.Dispose();

    private static string RepoRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Brackwater.slnx"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
        }
    }

    /// <summary>The value MSBuild gives a property of the project, read without building it.</summary>
    private static string Property(string project, string name)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "msbuild", project, "-nologo", "-getProperty:" + name }) psi.ArgumentList.Add(a);
        psi.Environment["MSBUILDDISABLENODEREUSE"] = "1";
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var value = p.StandardOutput.ReadToEnd().Trim();
        Assert.True(p.WaitForExit(120_000), "dotnet msbuild did not finish");
        Assert.True(p.ExitCode == 0, "dotnet msbuild failed: " + value + stderr.Result);
        return value;
    }

    [Fact]
    public void Warnings_are_errors_for_the_projects_in_src_only_also_in_a_checkout_under_a_folder_named_src()
    {
        // A checkout of the build files alone, at a path that itself passes through a folder named src.
        var root = _temp.Combine("src", "brackwater");
        foreach (var props in new[] { "Directory.Build.props", Path.Combine("src", "Directory.Build.props") })
        {
            var from = Path.Combine(RepoRoot, props);
            if (!File.Exists(from)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, props))!);
            File.Copy(from, Path.Combine(root, props));
        }
        var cases = new (string Project, bool WarningsAreErrors)[]
        {
            ("src/Shell/Shell.csproj", true),
            ("tests/Shell.Tests/Shell.Tests.csproj", false),
            ("bench/Speed/Speed.csproj", false),
            ("tools/Tool/Tool.csproj", false),
        };
        foreach (var (project, _) in cases)
        {
            var path = Path.Combine(root, project);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "<Project Sdk=\"Microsoft.NET.Sdk\"></Project>\n");
        }

        var seen = cases.Select(c => (c.Project, Property(Path.Combine(root, c.Project), "TreatWarningsAsErrors") == "true")).ToArray();
        Assert.Equal(cases, seen);
        // The shared settings still reach the projects under src/.
        Assert.Equal("enable", Property(Path.Combine(root, cases[0].Project), "Nullable"));
    }
}
