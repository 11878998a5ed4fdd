using System.Diagnostics;
using System.Globalization;
using Pelloran.Bramble;
using Pelloran.Bramble.Binding;
using Pelloran.Loomkit;

namespace Bramble.Bench;

/// <summary>
/// What making the shell's script state costs: a new state and LuaBinder.Bind of the whole surface,
/// in a fresh process each round (cold, as the client starts), from the registrations generated at
/// build time (the only way classes register). A second state in the same process shows the warm cost.
/// </summary>
internal static class RegistrationBench
{
    public static int Run(int rounds, string luaJit)
    {
        var results = new Dictionary<string, List<(double Cold, double Warm, double Calls)>> { ["generated"] = new() };
        for (int r = 0; r < rounds; r++)
        {
            foreach (var mode in results.Keys)
            {
                var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
                if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
                    psi.ArgumentList.Add(System.Reflection.Assembly.GetEntryAssembly()!.Location);
                psi.ArgumentList.Add("--only-registration");
                psi.ArgumentList.Add(mode);
                psi.Environment["LD_PRELOAD"] = luaJit;
                using var p = Process.Start(psi)!;
                var f = p.StandardOutput.ReadToEnd().Trim().Split('\t');
                p.WaitForExit();
                if (p.ExitCode != 0 || f.Length != 3) { Console.Error.WriteLine("bench: " + mode + " failed"); return 1; }
                results[mode].Add((double.Parse(f[0], CultureInfo.InvariantCulture), double.Parse(f[1], CultureInfo.InvariantCulture), double.Parse(f[2], CultureInfo.InvariantCulture)));
            }
        }
        Console.WriteLine($"| registrations ({rounds} processes each, medians) | new state + Bind, cold | same, warm | first call of every function, cold |");
        Console.WriteLine("|---|---:|---:|---:|");
        foreach (var (mode, list) in results)
            Console.WriteLine($"| {mode} | {Median(list.Select(x => x.Cold)):F1} ms | {Median(list.Select(x => x.Warm)):F1} ms | {Median(list.Select(x => x.Calls)):F1} ms |");
        return 0;
    }

    private static double Median(IEnumerable<double> xs)
    {
        var a = xs.OrderBy(x => x).ToArray();
        return a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2;
    }

    public static int Child(string mode)
    {
        var sw = Stopwatch.StartNew();
        var first = new LuaState();
        double state = sw.Elapsed.TotalMilliseconds;
        LuaBinder.Bind(first);
        double cold = sw.Elapsed.TotalMilliseconds;
        if (Environment.GetEnvironmentVariable("BENCH_SPLIT") != null) Console.Error.WriteLine("state " + state + " ms");
        // Every function once, with more arguments than any form takes: none runs a member, each
        // answers its error, but its body is run.
        sw.Restart();
        first.DoString("""
            local seen = {}
            local function walk(t, depth)
              if depth > 6 or seen[t] then return end
              seen[t] = true
              for k, v in pairs(t) do
                if type(v) == "function" then pcall(v, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25)
                elseif type(v) == "table" and type(k) == "string" and k:sub(1, 1) ~= "." then walk(v, depth + 1) end
              end
            end
            walk(Pelloran, 0)
            """);
        double calls = sw.Elapsed.TotalMilliseconds;
        first.Dispose();
        ClassBinding.ClearCache();
        sw.Restart();
        using (var second = new LuaState()) LuaBinder.Bind(second);
        double warm = sw.Elapsed.TotalMilliseconds;
        Console.WriteLine(string.Join('\t', new[] { cold, warm, calls }.Select(x => x.ToString("F2", CultureInfo.InvariantCulture))));
        return 0;
    }
}
