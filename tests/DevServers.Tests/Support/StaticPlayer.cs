using System.Diagnostics;
using System.Text;
using Loomkit.Cli.Serve;

namespace DevServerTests;

/// <summary>
/// The built tools against an outside static server: `loomkit pack` makes the sample game's package
/// 1.0.0 and the update versions 1.0.0 and 1.0.1 (the sources with game/update/ laid over
/// them, as ./play builds it) into a versions folder; our configuration service answers a record
/// whose cdn_url the test sets; the player runs headless in the iOS layout.
/// </summary>
public sealed class StaticPlayer : IDisposable
{
    public const string NewMainLine = "Main of the update";

    public StaticPlayer()
    {
        Servers = DevServers.Start(new DevServerOptions
        {
            VersionsRoot = Folder.Combine("dev-versions"),
            ConfigFile = Folder.Combine("config.json"),
            ConfigPort = 0,
            UpdatePort = 0,
        });
        var loomkit = Built("tools/Loomkit.Cli", "loomkit.dll");
        var game = Path.Combine(RepoPaths.Root, "game");
        Pack(loomkit, game, "1.0.0", Package);
        var source101 = Folder.Combine("source-1.0.1");
        foreach (var part in new[] { "res", "src", "keys" }) CopyTree(Path.Combine(game, part), Path.Combine(source101, part));
        CopyTree(Path.Combine(game, "update"), source101);
        Pack(loomkit, source101, "1.0.1", Folder.Combine("package-1.0.1"));
    }

    public TempDir Folder { get; } = new();

    public DevServers Servers { get; }

    /// <summary>What a static server serves: one folder per version.</summary>
    public string VersionsRoot => Folder.Combine("versions");

    public string Package => Folder.Combine("package");

    public string SavePath => Folder.Combine("root", "ios", "Documents", "Brackwater");

    public string Save(string relative) => Path.Combine(SavePath, relative);

    /// <summary>The bytes a version serves for <paramref name="relative"/>.</summary>
    public byte[] Served(string version, string relative) => File.ReadAllBytes(Path.Combine(VersionsRoot, version, relative));

    /// <summary>Points the configuration record's cdn_url at <paramref name="cdnUrl"/>.</summary>
    public void UseCdn(string cdnUrl) =>
        File.WriteAllText(Servers.Config.ConfigFile!, ConfigService.DefaultRecord.Replace(
            "\"cdn_url\": \"" + ConfigService.UpdateUrlPlaceholder + "/latest\"", "\"cdn_url\": \"" + cdnUrl + "\"", StringComparison.Ordinal));

    /// <summary>
    /// One launch of the player; ends it once a log line ends with <paramref name="doneLine"/>
    /// (the frame limit bounds it otherwise) and returns its output.
    /// </summary>
    public string Run(string doneLine)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Built("src/Brackwater", "brackwater.dll"), "--headless", "--realtime", "--frames", "600", "--step", "20",
                     "--platform", "ios", "--package", Package, "--data-root", Folder.Combine("root") })
            psi.ArgumentList.Add(a);
        var output = new StringBuilder();
        using var done = new ManualResetEventSlim();
        using var p = Process.Start(psi)!;
        DataReceivedEventHandler collect = (_, e) =>
        {
            if (e.Data == null) return;
            lock (output) output.AppendLine(e.Data);
            if (e.Data.EndsWith("   " + doneLine, StringComparison.Ordinal)) done.Set();
        };
        p.OutputDataReceived += collect;
        p.ErrorDataReceived += collect;
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var exited = Task.Run(() => p.WaitForExit(30_000));
        while (!done.IsSet && !exited.IsCompleted) done.Wait(50);
        if (!p.HasExited)
        {
            p.Kill(true);
            p.WaitForExit(5000);
        }
        p.WaitForExit();
        lock (output) return output.ToString();
    }

    // The solution's own build of a tool, in the configuration these tests were built in.
    private static string Built(string project, string dll)
    {
        var config = AppContext.BaseDirectory.Contains("/Release/", StringComparison.Ordinal) ? "Release" : "Debug";
        foreach (var c in new[] { config, config == "Release" ? "Debug" : "Release" })
        {
            var path = Path.Combine(RepoPaths.Root, project, "bin", c, "net10.0", dll);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException($"{dll} is not built; build the solution first (./test does)");
    }

    private void Pack(string loomkit, string source, string version, string package)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { loomkit, "pack", source, "--out", package, "--version", version, "--config-url", Servers.ConfigUrl,
                     "--update-out", VersionsRoot, "--plain" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(true);
            throw new TimeoutException("loomkit pack did not exit");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException("loomkit pack " + version + " failed: " + output + err.Result);
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
    }

    public void Dispose()
    {
        Servers.Dispose();
        Folder.Dispose();
    }
}
