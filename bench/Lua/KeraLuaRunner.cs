using System.Runtime.InteropServices;
using KeraLua;
using LuaFunctionDelegate = KeraLua.LuaFunction;

namespace Bramble.Bench;

/// <summary>
/// The same loops over KeraLua (Lua 5.4), bound the way its users bind: C# functions, a userdata
/// whose metatable has a methods table as __index (no C function on a method lookup), __index and
/// __newindex functions where a property needs them, and a registry reference to the Lua function
/// that C# calls.
/// </summary>
internal static class KeraLuaRunner
{
    private static BenchTarget _target = new();
    // Kept alive: the state holds raw pointers to them.
    private static readonly LuaFunctionDelegate AddFn = Add, AccFn = Acc, EchoFn = Echo, IndexFn = Index, NewIndexFn = NewIndex, TakeVectorFn = TakeVector;

    private static BenchTarget Self(Lua l) => (BenchTarget)GCHandle.FromIntPtr(Marshal.ReadIntPtr(l.ToUserData(1))).Target!;

    private static int Add(IntPtr p)
    {
        var l = Lua.FromIntPtr(p);
        l.PushNumber(BenchTarget.Add(l.ToNumber(1), l.ToNumber(2)));
        return 1;
    }

    private static int Acc(IntPtr p)
    {
        var l = Lua.FromIntPtr(p);
        l.PushNumber(Self(l).Acc(l.ToNumber(2)));
        return 1;
    }

    private static int Echo(IntPtr p)
    {
        var l = Lua.FromIntPtr(p);
        l.PushString(Self(l).Echo(l.ToString(2, false)));
        return 1;
    }

    private static int TakeVector(IntPtr p)
    {
        var l = Lua.FromIntPtr(p);
        l.GetField(2, "x"); l.GetField(2, "y"); l.GetField(2, "z");
        Self(l).TakeVector(new System.Numerics.Vector3((float)l.ToNumber(-3), (float)l.ToNumber(-2), (float)l.ToNumber(-1)));
        l.Pop(3);
        return 0;
    }

    private static int Index(IntPtr p)
    {
        var l = Lua.FromIntPtr(p);
        if (l.ToString(2, false) == "Value") { l.PushNumber(Self(l).Value); return 1; }
        l.PushNil();
        return 1;
    }

    private static int NewIndex(IntPtr p)
    {
        var l = Lua.FromIntPtr(p);
        if (l.ToString(2, false) == "Value") Self(l).Value = l.ToNumber(3);
        return 0;
    }

    /// <summary>A userdata holding the target, with the metatable <paramref name="metatable"/>.</summary>
    private static void PushTarget(Lua l, string metatable)
    {
        var ud = l.NewUserData(IntPtr.Size);
        Marshal.WriteIntPtr(ud, GCHandle.ToIntPtr(GCHandle.Alloc(_target)));
        l.GetMetaTable(metatable);
        l.SetMetaTable(-2);
    }

    public static IEnumerable<(string Loop, double Ns, double Bytes)> Run(int n)
    {
        using var l = new Lua();
        _target = new BenchTarget();
        l.Register("add", AddFn);
        // Methods: the metatable's __index is the methods table itself.
        l.NewMetaTable("BenchTarget");
        l.NewTable();
        l.PushCFunction(AccFn); l.SetField(-2, "Acc");
        l.PushCFunction(EchoFn); l.SetField(-2, "Echo");
        l.PushCFunction(TakeVectorFn); l.SetField(-2, "TakeVector");
        l.SetField(-2, "__index");
        l.Pop(1);
        // A property: __index and __newindex functions, as properties need.
        l.NewMetaTable("BenchTargetProperties");
        l.PushCFunction(IndexFn); l.SetField(-2, "__index");
        l.PushCFunction(NewIndexFn); l.SetField(-2, "__newindex");
        l.Pop(1);
        PushTarget(l, "BenchTarget");
        int withMethods = l.Ref(LuaRegistry.Index);
        PushTarget(l, "BenchTargetProperties");
        int withProperty = l.Ref(LuaRegistry.Index);

        Action<int> loop(string code) => k => { if (l.DoString(Loops.WithN(code, k))) throw new InvalidOperationException(l.ToString(-1)); l.SetTop(0); };
        foreach (var (name, code) in new[] { ("static call", Loops.StaticCall), ("method call", Loops.MethodCall), ("property set+get", Loops.Property), ("short string in and out", Loops.StringCall), ("vector3 to C#", Loops.Vector), ("pure Lua call", Loops.PureLua) })
        {
            l.RawGetInteger(LuaRegistry.Index, code == Loops.Property ? withProperty : withMethods);
            l.SetGlobal("obj");
            var (ns, bytes) = Measure.Run(loop(code), n);
            yield return (name, ns, bytes);
        }
        l.DoString(Loops.LuaFunction);
        l.GetGlobal("f");
        int f = l.Ref(LuaRegistry.Index);
        var (cns, cbytes) = Measure.Run(k =>
        {
            double s = 0;
            for (int i = 0; i < k; i++)
            {
                l.RawGetInteger(LuaRegistry.Index, f);
                l.PushNumber(i);
                l.PushNumber(2);
                l.PCall(2, 1, 0);
                s += l.ToNumber(-1);
                l.Pop(1);
            }
        }, n);
        yield return ("C# calls Lua", cns, cbytes);
    }
}
