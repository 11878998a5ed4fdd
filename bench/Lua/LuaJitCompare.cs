using System.Diagnostics;
using System.Globalization;
using Pelloran.Bramble;

namespace Bramble.Bench;

/// <summary>
/// Two LuaJIT builds side by side (`--luajit LIB_A LIB_B [ROUNDS] [N]`): the binding's loops and a few
/// script workloads, one child process per build and round, the builds alternating so that the
/// machine's load moves both alike. Prints the best of the rounds per loop and the ratio B / A.
/// </summary>
internal static class LuaJitCompare
{
    // Script-only work the game does: tables made and dropped, strings built and searched, numbers.
    private static readonly (string Name, string Code)[] Workloads =
    {
        ("tables made and dropped", "local t for i = 1, N do t = { i, i + 1, x = i } end return t[1]"),
        ("string build and find", "local n = 0 for i = 1, N do local s = 'item' .. (i % 100) if s:find('9', 1, true) then n = n + 1 end end return n"),
        ("numeric loop (sqrt, floor)", "local s = 0 local sqrt, floor = math.sqrt, math.floor for i = 1, N do s = s + floor(sqrt(i)) end return s"),
        ("closure per call", "local s = 0 for i = 1, N do local f = function() return i end s = s + f() end return s"),
    };

    public static int Run(string libA, string libB, int rounds, int n)
    {
        var best = new Dictionary<(int Lib, string Loop), double>();
        var order = new List<string>();
        for (int round = 0; round < rounds; round++)
            for (int lib = 0; lib < 2; lib++)
            {
                var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
                if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
                    psi.ArgumentList.Add(System.Reflection.Assembly.GetEntryAssembly()!.Location);
                psi.ArgumentList.Add("--only-luajit");
                psi.ArgumentList.Add(n.ToString(CultureInfo.InvariantCulture));
                psi.Environment["LD_PRELOAD"] = lib == 0 ? libA : libB;
                using var p = Process.Start(psi)!;
                string? line;
                while ((line = p.StandardOutput.ReadLine()) != null)
                {
                    var f = line.Split('\t');
                    if (f.Length != 2) continue;
                    double ns = double.Parse(f[1], CultureInfo.InvariantCulture);
                    if (!best.TryGetValue((lib, f[0]), out var b) || ns < b) best[(lib, f[0])] = ns;
                    if (!order.Contains(f[0])) order.Add(f[0]);
                }
                p.WaitForExit();
                if (p.ExitCode != 0) Console.Error.WriteLine("bench: the run on " + (lib == 0 ? libA : libB) + " exited with " + p.ExitCode);
            }
        Console.WriteLine($"A = {libA}\nB = {libB}\n");
        Console.WriteLine($"| loop ({n:N0} iterations, best of {rounds}) | A ns | B ns | B / A |");
        Console.WriteLine("|---|---:|---:|---:|");
        foreach (var loop in order)
        {
            best.TryGetValue((0, loop), out var a);
            best.TryGetValue((1, loop), out var b);
            Console.WriteLine($"| {loop} | {a:F1} | {b:F1} | {(a > 0 ? b / a : 0):F2} |");
        }
        return 0;
    }

    /// <summary>The child: the binding's loops, then the script workloads, one "loop\tns" line each.</summary>
    public static int Child(int n)
    {
        foreach (var (loop, ns, _) in BrambleRunner.Run(n)) Console.WriteLine(loop + "\t" + ns.ToString("F2", CultureInfo.InvariantCulture));
        using var lua = new LuaState();
        foreach (var (name, code) in Workloads)
        {
            var (ns, _) = Measure.Run(k => lua.DoString(Loops.WithN(code, k)), n);
            Console.WriteLine(name + "\t" + ns.ToString("F2", CultureInfo.InvariantCulture));
        }
        return 0;
    }
}
