/*
 * Runs the benchmark loops through one NLua state and gives a row of nanoseconds and bytes per
 * call for each. Scripts come first, then a Lua function called from C#. Rows are yielded lazily,
 * so a loop is measured only when the caller asks for the next row.
 */
namespace Bramble.Bench;

/// <summary>The same loops over NLua: registered function, the object itself, a table for the vector.</summary>
internal static class NLuaRunner
{
    public sealed class Host
    {
        public BenchTarget Target = new();
        public void TakeVector(NLua.LuaTable t) =>
            Target.TakeVector(new System.Numerics.Vector3(Convert.ToSingle(t["x"]), Convert.ToSingle(t["y"]), Convert.ToSingle(t["z"])));
        public double Acc(double x) => Target.Acc(x);
        public string Echo(string s) => Target.Echo(s);
        public double Value { get => Target.Value; set => Target.Value = value; }
    }

    public static IEnumerable<(string Loop, double Ns, double Bytes)> Run(int n)
    {
        using var lua = new NLua.Lua();
        lua["obj"] = new Host();
        lua.RegisterFunction("add", typeof(BenchTarget).GetMethod(nameof(BenchTarget.Add)));
        // DoString takes source text, so each run also pays for compiling its chunk once.
        Action<int> loop(string code) => k => lua.DoString(Loops.WithN(code, k));
        foreach (var (name, code) in new[] { ("static call", Loops.StaticCall), ("method call", Loops.MethodCall), ("property set+get", Loops.Property), ("short string in and out", Loops.StringCall), ("vector3 to C#", Loops.Vector), ("pure Lua call", Loops.PureLua) })
        {
            var (ns, bytes) = Measure.Run(loop(code), n);
            yield return (name, ns, bytes);
        }
        lua.DoString(Loops.LuaFunction);
        var f = lua.GetFunction("f");
        // Call takes and returns objects, so boxing and the result array count in the bytes.
        var (cns, cbytes) = Measure.Run(k => { double s = 0; for (int i = 0; i < k; i++) s += Convert.ToDouble(f.Call(i, 2)[0]); }, n);
        yield return ("C# calls Lua", cns, cbytes);
    }
}
