/*
 * Times two builds of the sample game from process start to their first output line and to "Main
 * started", and prints the medians as a table. Run starts a local `loomkit serve` first, because
 * packing and publishing both take that server's address, then unpacks the published archive and
 * launches the two builds in turn. Start creates the processes: Tool uses it for steps that must
 * exit with code 0, TimeToMain for timed runs killed once the awaited line appears. The server and
 * the temporary directory last for the whole run and are removed at its end, even after a failure.
 */
using System.Diagnostics;
using System.Globalization;

/// <summary>The published build's start against ./play's player, in one run (see Program.cs).</summary>
internal static class Published
{
    /// <summary>
    /// Returns 0 once the table is printed; failures surface as exceptions, not as an exit code.
    /// </summary>
    public static int Run(string root, int rounds)
    {
        var loomkit = new[] { Path.Combine(root, ".out", "loomkit", "loomkit.dll"), Path.Combine(root, "tools", "Loomkit.Cli", "bin", "Release", "net10.0", "loomkit.dll") }
            .FirstOrDefault(File.Exists) ?? throw new InvalidOperationException("loomkit is not built: run ./loomkit --help once");
        var player = Path.Combine(root, ".out", "brackwater", "brackwater.dll");
        if (!File.Exists(player)) throw new InvalidOperationException("no ./play player: run ./play --help once");
        var work = Directory.CreateTempSubdirectory("startup-published").FullName;
        Process? serve = null;
        try
        {
            var versions = Path.Combine(work, "versions");
            Directory.CreateDirectory(versions);
            serve = Start("dotnet", [loomkit, "serve", "--versions", versions, "--config-port", "0", "--update-port", "0"], null);
            // The loop also ends when the server closes its output, which leaves ports null and
            // leads to the throw below.
            string? ports = null;
            while (serve.StandardOutput.ReadLine() is { } line)
                if (line.StartsWith("config_port=", StringComparison.Ordinal)) { ports = line; break; }
            if (ports == null) throw new InvalidOperationException("loomkit serve did not start");
            // A line beginning "config_port=5000 " gives "5000": the split keeps the text before
            // the first space, the range drops the 12-character prefix.
            var configPort = ports.Split(' ')[0]["config_port=".Length..];
            var configUrl = "http://127.0.0.1:" + configPort + "/config";
            // Its further lines are read and dropped, so that it never blocks on a full pipe.
            var server = serve;
            _ = Task.Run(() => server.StandardOutput.ReadToEnd());
            _ = Task.Run(() => server.StandardError.ReadToEnd());

            var package = Path.Combine(work, "package");
            // Packs into the directory being served, under the same version as the publish below;
            // a differing version would put an update into the timed starts.
            Tool(loomkit, "pack", Path.Combine(root, "game"), "--out", package, "--version", "1.0.0", "--config-url", configUrl, "--update-out", versions, "--plain");
            var clock = Stopwatch.StartNew();
            var output = Path.Combine(work, "out");
            Tool(loomkit, "publish", Path.Combine(root, "game"), "--out", output, "--dev-key", "--config-url", configUrl, "--version", "1.0.0");
            var publishSeconds = clock.Elapsed.TotalSeconds;
            // Single throws unless publishing left exactly one match, so a wrong file is not
            // measured silently.
            var archive = Directory.GetFiles(output, "*.tar.gz").Single();
            var deb = Directory.GetFiles(output, "*.deb").Single();
            var extracted = Path.Combine(work, "extracted");
            Directory.CreateDirectory(extracted);
            Tool("tar", "-xzf", archive, "-C", extracted);
            var executable = Directory.GetFiles(Directory.GetDirectories(extracted).Single()).Single(f => Path.GetFileName(f) == "brackwater");
            // Sum of file lengths, not of disk blocks occupied.
            long installed = Directory.GetFiles(extracted, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);

            Console.WriteLine($"{rounds} rounds after one warm-up (which extracts); medians in ms, to \"Main started\" less the two seconds of logo");
            Console.WriteLine($"publish took {publishSeconds:F1} s; archive {Mib(new FileInfo(archive).Length)}, .deb {Mib(new FileInfo(deb).Length)}, installed {Mib(installed)}");
            Console.WriteLine("| build | first client line | Main started − logo |");
            Console.WriteLine("|---|---|---|");
            var lua = new[] { "/usr/lib/x86_64-linux-gnu/libluajit-5.1.so.2", "/usr/lib/aarch64-linux-gnu/libluajit-5.1.so.2" }.First(File.Exists);
            // Each build keeps one data root through all rounds, so what the warm-up extracts is
            // still there for the measured starts.
            var runs = new (string Name, string Program, string[] Args, string? Preload)[]
            {
                ("published (self-contained, release layout)", executable, ["--headless", "--realtime", "--frames", "400", "--data-root", Path.Combine(work, "root-published")], null),
                ("./play's player (dotnet, ios layout)", "dotnet", [player, "--headless", "--realtime", "--frames", "400", "--platform", "ios", "--package", package, "--data-root", Path.Combine(work, "root-play")], lua),
            };
            // Rounds alternate between the two, so that the machine's load meets both alike.
            var results = runs.Select(_ => (First: new List<double>(), Main: new List<double>())).ToArray();
            // The bound is inclusive because round 0 is dropped: 5 rounds make 6 starts of each
            // build.
            for (int r = 0; r <= rounds; r++)
            {
                for (int i = 0; i < runs.Length; i++)
                {
                    var (first, main) = TimeToMain(runs[i].Program, runs[i].Args, runs[i].Preload);
                    if (r == 0) continue;
                    results[i].First.Add(first);
                    // Takes off the logo's two seconds in milliseconds: 2600 is recorded as 600.
                    results[i].Main.Add(main - 2000);
                }
            }
            for (int i = 0; i < runs.Length; i++)
                Console.WriteLine($"| {runs[i].Name} | {Median(results[i].First):F0} | {Median(results[i].Main):F0} |");
            return 0;
        }
        finally
        {
            // The server's process tree must be gone before the directory it serves is deleted.
            if (serve != null && !serve.HasExited) { serve.Kill(true); serve.WaitForExit(); }
            serve?.Dispose();
            Directory.Delete(work, true);
        }
    }

    private static string Mib(long bytes) => (bytes / 1048576.0).ToString("F1", CultureInfo.InvariantCulture) + " MiB";

    /// <summary>
    /// An even count gives the upper middle value, not an average: 10, 20, 30, 40 gives 30. An
    /// empty list gives NaN.
    /// </summary>
    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToArray();
        return s.Length == 0 ? double.NaN : s[s.Length / 2];
    }

    /// <summary>
    /// The clock starts before the process is created, so launch cost counts. NaN marks a time not
    /// yet taken, so later lines cannot overwrite it.
    /// </summary>
    private static (double First, double Main) TimeToMain(string program, string[] args, string? preload)
    {
        var clock = Stopwatch.StartNew();
        using var p = Start(program, args, preload);
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        double first = double.NaN, main = double.NaN;
        while (p.StandardOutput.ReadLine() is { } line)
        {
            if (double.IsNaN(first)) first = clock.Elapsed.TotalMilliseconds;
            if (double.IsNaN(main) && line.EndsWith("   Main started", StringComparison.Ordinal))
            {
                main = clock.Elapsed.TotalMilliseconds;
                // Killing closes the output pipe, which ends the read loop; the exit code
                // therefore says nothing and is not checked.
                p.Kill();
            }
        }
        p.WaitForExit();
        if (double.IsNaN(main)) throw new InvalidOperationException(program + " never logged \"Main started\"");
        return (first, main);
    }

    /// <summary>
    /// Both output streams are redirected, so the caller must drain both, or the child can stall on
    /// a full pipe. The caller also disposes the process.
    /// </summary>
    private static Process Start(string program, string[] args, string? preload)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The published build brings its own LuaJIT; only ./play's player takes the system's preloaded.
        if (preload == null) psi.Environment.Remove("LD_PRELOAD");
        else psi.Environment["LD_PRELOAD"] = preload;
        return Process.Start(psi)!;
    }

    private static void Tool(string program, params string[] args)
    {
        bool dll = program.EndsWith(".dll", StringComparison.Ordinal);
        using var p = Start(dll ? "dotnet" : program, dll ? [program, .. args] : args, null);
        // Standard error is read alongside standard output; reading them one after the other could
        // deadlock.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed: {err.Result}");
    }
}
