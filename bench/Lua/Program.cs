using System.Diagnostics;
using System.Globalization;
using Bramble.Bench;

// Each library runs in its own process: LuaJIT must be preloaded for our layer, and a preloaded
// LuaJIT would capture the lua_* symbols that KeraLua's and NLua's Lua 5.4 call internally.
//   dotnet run -c Release --project bench/Lua [-- N]
//   dotnet bench/Lua/bin/Release/net10.0/Bramble.Bench.dll [N]
//   ... --luajit LIB_A LIB_B [ROUNDS] [N]   two LuaJIT builds side by side (the binding's loops and script work)
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
const string LuaJit = "/usr/lib/x86_64-linux-gnu/libluajit-5.1.so.2";

if (args.Length >= 3 && args[0] == "--luajit")
    return LuaJitCompare.Run(args[1], args[2], args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 5,
        args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 2_000_000);
if (args.Length >= 2 && args[0] == "--only-luajit") return LuaJitCompare.Child(int.Parse(args[1], CultureInfo.InvariantCulture));
if (args.Length >= 1 && args[0] == "--registration") return RegistrationBench.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 7, LuaJit);
if (args.Length >= 2 && args[0] == "--only-registration") return RegistrationBench.Child(args[1]);

if (args.Length >= 2 && args[0] == "--only")
{
    int n = int.Parse(args[1], CultureInfo.InvariantCulture);
    // NLua gets a tenth of the count but at least 1,000: 2,000,000 becomes 200,000. Figures are
    // per call, so the columns still compare.
    var rows = args[2] switch
    {
        "bramble" => BrambleRunner.Run(n),
        "keralua" => KeraLuaRunner.Run(n),
        "nlua" => NLuaRunner.Run(Math.Max(1000, n / 10)),
        _ => throw new ArgumentException(args[2]),
    };
    foreach (var (loop, ns, bytes) in rows)
        Console.WriteLine(string.Join('\t', args[2], loop, ns.ToString("F1", CultureInfo.InvariantCulture), bytes.ToString("F1", CultureInfo.InvariantCulture)));
    return 0;
}

int count = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2_000_000;
var results = new Dictionary<(string Lib, string Loop), (double Ns, double Bytes)>();
var order = new List<string>();
foreach (var lib in new[] { "bramble", "keralua", "nlua" })
{
    var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
    // Under the dotnet host (`dotnet Bramble.Bench.dll`) the child needs the assembly to run;
    // the apphost (`dotnet run`) is the program itself.
    if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
        psi.ArgumentList.Add(System.Reflection.Assembly.GetEntryAssembly()!.Location);
    psi.ArgumentList.Add("--only");
    psi.ArgumentList.Add(count.ToString(CultureInfo.InvariantCulture));
    psi.ArgumentList.Add(lib);
    // The dynamic loader reads this only as a process starts, so it has to be set here; the empty
    // value overrides one inherited from the parent.
    psi.Environment["LD_PRELOAD"] = lib == "bramble" ? LuaJit : "";
    using var p = Process.Start(psi)!;
    string? line;
    while ((line = p.StandardOutput.ReadLine()) != null)
    {
        var f = line.Split('\t');
        // Rows have four fields; other output is skipped.
        if (f.Length != 4) continue;
        results[(f[0], f[1])] = (double.Parse(f[2], CultureInfo.InvariantCulture), double.Parse(f[3], CultureInfo.InvariantCulture));
        // The order in which loops are first seen becomes the order of the table's rows.
        if (!order.Contains(f[1])) order.Add(f[1]);
    }
    p.WaitForExit();
    if (p.ExitCode != 0) Console.Error.WriteLine("bench: " + lib + " exited with " + p.ExitCode);
}

Console.WriteLine($"| loop ({count:N0} calls; NLua {count / 10:N0}) | Bramble ns | Bramble B/call | KeraLua ns | KeraLua B/call | NLua ns | NLua B/call |");
Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|");
// Fills two columns, with dashes when the library gave no row for the loop.
string Cell(string lib, string loop) => results.TryGetValue((lib, loop), out var r) ? $"{r.Ns:F1} | {r.Bytes:F1}" : "– | –";
foreach (var loop in order)
    Console.WriteLine($"| {loop} | {Cell("bramble", loop)} | {Cell("keralua", loop)} | {Cell("nlua", loop)} |");
return 0;
