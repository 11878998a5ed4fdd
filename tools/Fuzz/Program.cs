using System.Diagnostics;
using Brackwater.Fuzz;

// dotnet run --project tools/Fuzz -- READER SECONDS [SEED]   (READER "all" runs each in turn)
if (args.Length < 2 || !int.TryParse(args[1], out var seconds) || seconds < 1)
{
    Console.Error.WriteLine("usage: Fuzz READER SECONDS [SEED]");
    Console.Error.WriteLine("readers: all, " + string.Join(", ", FuzzTargets.Names));
    return 2;
}
int seed = args.Length > 2 && int.TryParse(args[2], out var s) ? s : Environment.TickCount;
var names = args[0] == "all" ? FuzzTargets.Names : [args[0]];
if (args[0] != "all" && !FuzzTargets.Names.Contains(args[0]))
{
    Console.Error.WriteLine($"unknown reader '{args[0]}'; one of: all, {string.Join(", ", FuzzTargets.Names)}");
    return 2;
}

// LuaJIT must be mapped before the runtime takes its address space: start again with it preloaded.
const string LuaJit = "libluajit-5.1.so.2";
if (names.Any(FuzzTargets.NeedsLua) && !(Environment.GetEnvironmentVariable("LD_PRELOAD") ?? "").Contains(LuaJit))
{
    var lib = new[] { "/usr/lib/x86_64-linux-gnu/", "/usr/lib/aarch64-linux-gnu/", "/usr/lib/" }.Select(d => d + LuaJit).FirstOrDefault(File.Exists);
    if (lib == null)
    {
        Console.Error.WriteLine("the pb readers need LuaJIT (" + LuaJit + "); run ./test once to install it");
        return 2;
    }
    var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
    foreach (var a in args) start.ArgumentList.Add(a);
    if (!args.Skip(2).Any()) start.ArgumentList.Add(seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
    start.Environment["LD_PRELOAD"] = lib;
    using var child = Process.Start(start)!;
    child.WaitForExit();
    return child.ExitCode;
}

// the readers' log lines for refused input would bury the report
Pelloran.Engine.EngineConsole.EchoToStandardStreams = false;
// templates in the shell's bundles name its components, as in the player
Pelloran.Loomkit.LoomkitComponents.Register();
int failed = 0;
foreach (var name in names)
{
    var target = FuzzTargets.Create(name);
    Console.WriteLine($"{name}: seed {seed}, {seconds} s");
    var report = FuzzRunner.Run(target, seed, 0, TimeSpan.FromSeconds(seconds));
    (target as IDisposable)?.Dispose();
    Console.WriteLine(report);
    foreach (var (_, (_, input, index)) in report.Escapes)
    {
        var file = $"fuzz-{name}-{seed}-{index}.bin";
        File.WriteAllBytes(file, input);
        Console.WriteLine($"  input written to {file}");
    }
    if (report.Escapes.Count > 0) failed++;
}
return failed == 0 ? 0 : 1;
