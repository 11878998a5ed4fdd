using System.Diagnostics;
using System.Globalization;

// Start-up of the real player, as a process: from process start to the first drawn frame (a
// windowed run of one frame, timed to the process's exit; no screenshot, whose encoding alone
// takes longer than the start), and
// to "Main started" of the sample game headless in real time, less the start-up screen's two
// seconds of logo. Each player given is measured in the same run, so ReadyToRun and JIT builds
// compare directly. Needs a display for the windowed rows (run under xvfb-run).
//
// Usage: Startup [--rounds 5] [--player DLL]... | Startup --published [--rounds 5]
//   default players: .out/brackwater/brackwater.dll (published by ./play) and the solution's build.
//   --published: the self-contained build of `loomkit publish` (its own runtime and libraries, the
//   release layout) against ./play's player (iOS layout), both against one `loomkit serve` offering
//   the package's own version, so both extract once, check the configuration and find themselves
//   current; also the archive's size.

const double LogoSeconds = 2.0;

var root = FindRoot();
int rounds = 5;
bool published = false;
var players = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--rounds": rounds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--player": players.Add(Path.GetFullPath(args[++i])); break;
        case "--published": published = true; break;
        default: Console.Error.WriteLine($"unknown argument '{args[i]}'"); return 2;
    }
}
if (published) return Published.Run(root, rounds);
if (players.Count == 0)
{
    players.Add(Path.Combine(root, ".out", "brackwater", "brackwater.dll"));
    players.Add(Path.Combine(root, "src", "Brackwater", "bin", "Release", "net10.0", "brackwater.dll"));
}
foreach (var p in players)
    if (!File.Exists(p)) { Console.Error.WriteLine($"no player at {p}: run ./play --help once, and build the solution"); return 1; }

EnsureLuaJitPreloaded();
var work = Directory.CreateTempSubdirectory("startup-bench").FullName;
try
{
    var package = Path.Combine(work, "package");
    Pack(root, package);
    bool window = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
    Console.WriteLine($"{rounds} rounds after one warm-up; medians in ms{(window ? "" : " (no display: windowed rows left out)")}");
    Console.WriteLine("| player | first client line | first drawn frame (process exit) | Main started − logo |");
    Console.WriteLine("|---|---|---|---|");
    foreach (var player in players)
    {
        var dataRoot = Path.Combine(work, "root-" + players.IndexOf(player));
        var firstLine = new List<double>();
        var mainStarted = new List<double>();
        var drawn = new List<double>();
        for (int r = 0; r <= rounds; r++)
        {
            var (line, main) = Headless(player, package, dataRoot);
            double frame = window ? Windowed(player, package, dataRoot) : double.NaN;
            if (r == 0) continue;
            firstLine.Add(line);
            mainStarted.Add(main - LogoSeconds * 1000);
            drawn.Add(frame);
        }
        var name = Path.GetRelativePath(root, player);
        Console.WriteLine($"| {name} | {Median(firstLine):F0} | {(window ? Median(drawn).ToString("F0", CultureInfo.InvariantCulture) : "-")} | {Median(mainStarted):F0} |");
    }
    return 0;
}
finally
{
    Directory.Delete(work, true);
}

static double Median(List<double> xs)
{
    var s = xs.OrderBy(x => x).ToArray();
    return s.Length == 0 ? double.NaN : s[s.Length / 2];
}

// Milliseconds from process start to the first client line and to "Main started".
static (double FirstLine, double MainStarted) Headless(string player, string package, string dataRoot)
{
    var clock = Stopwatch.StartNew();
    using var p = Start(player, "--headless", "--realtime", "--frames", "300", "--step", "16.667", "--platform", "desktop",
        "--package", package, "--data-root", dataRoot);
    double first = double.NaN, main = double.NaN;
    while (p.StandardOutput.ReadLine() is { } line)
    {
        if (double.IsNaN(first)) first = clock.Elapsed.TotalMilliseconds;
        if (double.IsNaN(main) && line.EndsWith("   Main started", StringComparison.Ordinal))
        {
            main = clock.Elapsed.TotalMilliseconds;
            p.Kill();
        }
    }
    p.WaitForExit();
    if (double.IsNaN(main)) throw new InvalidOperationException("the player never logged \"Main started\"");
    return (first, main);
}

// Milliseconds from process start to the exit of a run of one drawn frame.
static double Windowed(string player, string package, string dataRoot)
{
    var clock = Stopwatch.StartNew();
    using var p = Start(player, "--frames", "1", "--platform", "desktop", "--package", package, "--data-root", dataRoot);
    p.StandardOutput.ReadToEnd();
    p.WaitForExit();
    var ms = clock.Elapsed.TotalMilliseconds;
    if (p.ExitCode != 0) throw new InvalidOperationException($"the windowed run failed ({p.ExitCode})");
    return ms;
}

static Process Start(string dll, params string[] args)
{
    var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
    psi.ArgumentList.Add(dll);
    foreach (var a in args) psi.ArgumentList.Add(a);
    var p = Process.Start(psi)!;
    p.ErrorDataReceived += (_, _) => { };
    p.BeginErrorReadLine();
    return p;
}

// The sample game with its local configuration (a switch date far ahead): no servers needed.
static void Pack(string root, string output)
{
    var tool = new[] { Path.Combine(root, ".out", "loomkit", "loomkit.dll"), Path.Combine(root, "tools", "Loomkit.Cli", "bin", "Release", "net10.0", "loomkit.dll") }
        .FirstOrDefault(File.Exists) ?? throw new InvalidOperationException("loomkit is not built: run ./loomkit --help once");
    using var p = Start(tool, "pack", Path.Combine(root, "game"), "--out", output, "--version", "1.0.0", "--switch-date", "2099,1,1", "--plain");
    p.StandardOutput.ReadToEnd();
    p.WaitForExit();
    if (p.ExitCode != 0) throw new InvalidOperationException("packing the sample game failed");
}

static void EnsureLuaJitPreloaded()
{
    var preload = Environment.GetEnvironmentVariable("LD_PRELOAD") ?? "";
    if (preload.Contains("libluajit", StringComparison.Ordinal)) return;
    var lib = new[] { "/usr/lib/x86_64-linux-gnu/libluajit-5.1.so.2", "/usr/lib/aarch64-linux-gnu/libluajit-5.1.so.2" }.FirstOrDefault(File.Exists);
    if (lib != null) Environment.SetEnvironmentVariable("LD_PRELOAD", preload.Length == 0 ? lib : preload + ":" + lib);
}

static string FindRoot()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Brackwater.slnx"))) return dir.FullName;
    throw new InvalidOperationException("run from inside the repository");
}
