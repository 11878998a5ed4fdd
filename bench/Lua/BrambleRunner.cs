/*
 * Times the shared Lua loops against the Bramble binding, then calls from C# into a Lua function.
 * Run installs the generated registration, fills the globals that the loops read (obj, add,
 * addfast, cadd), and hands each loop to Measure.Run as a delegate taking an iteration count. The
 * last two results compare LuaFunction.Call with the raw native calls of InternalHooks on the same
 * function.
 */
using Pelloran.Bramble;

namespace Bramble.Bench;

internal static unsafe class BrambleRunner
{
    /// <summary>
    /// An iterator: nothing runs until the caller enumerates, and the Lua state stays open between
    /// results until the enumeration ends or is disposed.
    /// </summary>
    public static IEnumerable<(string Loop, double Ns, double Bytes)> Run(int n)
    {
        BenchBindings.Install();
        using var lua = new LuaState();
        lua.Register(typeof(BenchTarget));
        if (!Pelloran.Bramble.Binding.ScriptSurface.HasGeneratedRegistration(typeof(BenchTarget)))
            throw new InvalidOperationException("BenchTarget has no generated registration: run with --generate");
        var target = new BenchTarget();
        lua["obj"] = target;
        lua.DoString("add = Bramble.Bench.BenchTarget.Add addfast = Bramble.Bench.BenchTarget.AddFast");
        InternalHooks.PushCAdd(lua, "cadd");
        Action<int> loop(string code) => k => lua.DoString(Loops.WithN(code, k));
        foreach (var (name, code) in new[] { ("C-function floor", Loops.CFloor), ("static call", Loops.StaticCall), ("static call, [ScriptFastCall]", Loops.FastStaticCall), ("method call", Loops.MethodCall), ("property set+get", Loops.Property), ("short string in and out", Loops.StringCall), ("vector3 to C#", Loops.Vector), ("pure Lua call", Loops.PureLua) })
        {
            var (ns, bytes) = Measure.Run(loop(code), n);
            yield return (name, ns, bytes);
        }
        lua.DoString(Loops.LuaFunction);
        using var f = lua.GetFunction("f")!;
        // The guarded call and the same native calls without the entry guards (thread, nesting,
        // deferred close) alternate, so the machine's load moves both alike.
        Action<int> guarded = k => { double s = 0; for (int i = 0; i < k; i++) s += f.Call(i, 2); };
        Action<int> unguarded = k => { double s = 0; for (int i = 0; i < k; i++) s += InternalHooks.CallUnguarded(lua, f, i, 2); };
        double cns = double.MaxValue, cbytes = 0, rns = double.MaxValue, rbytes = 0;
        for (int round = 0; round < 4; round++)
        {
            var (g, gb) = Measure.Run(guarded, n, 3);
            var (u, ub) = Measure.Run(unguarded, n, 3);
            // Keeps the fastest round together with that round's own byte count, so time and bytes
            // come from one measurement.
            if (g < cns) (cns, cbytes) = (g, gb);
            if (u < rns) (rns, rbytes) = (u, ub);
        }
        yield return ("C# calls Lua", cns, cbytes);
        yield return ("C# calls Lua, unguarded", rns, rbytes);
    }
}
