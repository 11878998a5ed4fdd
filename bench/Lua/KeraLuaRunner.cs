using System.Runtime.InteropServices;
using KeraLua;
using LuaFunctionDelegate = KeraLua.LuaFunction;

namespace Bramble.Bench;

/// <summary>The same loops over KeraLua (Lua 5.4), bound the way its users bind: C# functions and a userdata with metatable.</summary>
internal static class KeraLuaRunner
{
    private static BenchTarget _target = new();
    // Kept alive: the state holds raw pointers to them.
    private static readonly LuaFunctionDelegate AddFn = Add, AccFn = Acc, IndexFn = Index, NewIndexFn = NewIndex, TakeVectorFn = TakeVector;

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
        var key = l.ToString(2, false);
        if (key == "Value") { l.PushNumber(Self(l).Value); return 1; }
        l.GetMetaTable(1);
        l.GetField(-1, "methods");
        l.GetField(-1, key);
        return 1;
    }

    private static int NewIndex(IntPtr p)
    {
        var l = Lua.FromIntPtr(p);
        if (l.ToString(2, false) == "Value") Self(l).Value = l.ToNumber(3);
        return 0;
    }

    public static IEnumerable<(string Loop, double Ns, double Bytes)> Run(int n)
    {
        using var l = new Lua();
        _target = new BenchTarget();
        l.Register("add", AddFn);
        var ud = l.NewUserData(IntPtr.Size);
        Marshal.WriteIntPtr(ud, GCHandle.ToIntPtr(GCHandle.Alloc(_target)));
        l.NewMetaTable("BenchTarget");
        l.PushCFunction(IndexFn); l.SetField(-2, "__index");
        l.PushCFunction(NewIndexFn); l.SetField(-2, "__newindex");
        l.NewTable();
        l.PushCFunction(AccFn); l.SetField(-2, "Acc");
        l.PushCFunction(TakeVectorFn); l.SetField(-2, "TakeVector");
        l.SetField(-2, "methods");
        l.SetMetaTable(-2);
        l.SetGlobal("obj");
        Action<int> loop(string code) => k => { if (l.DoString(Loops.WithN(code, k))) throw new InvalidOperationException(l.ToString(-1)); l.SetTop(0); };
        foreach (var (name, code) in new[] { ("static call", Loops.StaticCall), ("method call", Loops.MethodCall), ("property set+get", Loops.Property), ("vector3 to C#", Loops.Vector), ("pure Lua call", Loops.PureLua) })
        {
            var (ns, bytes) = Measure.Run(loop(code), n);
            yield return (name, ns, bytes);
        }
        l.DoString(Loops.LuaFunction);
        var (cns, cbytes) = Measure.Run(k =>
        {
            double s = 0;
            for (int i = 0; i < k; i++)
            {
                l.GetGlobal("f");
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
