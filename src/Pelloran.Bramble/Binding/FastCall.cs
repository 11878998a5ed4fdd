using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Pelloran.Bramble.Binding;

/// <summary>
/// The managed half of functions scripts call through the FFI: the failure a call records on its
/// state (the state's flag, which its wrappers read after each call, and text), and the marker that
/// refuses entries into a script state while such a call runs.
/// </summary>
internal static unsafe class FastCall
{
    /// <summary>A fast call into state <paramref name="state"/> begins: entries into that state are refused until it ends.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static LuaState Begin(int state)
    {
        var s = LuaState.StateAt(state);
        s.InFastCall++;
        int here = 0;
        s.FastCallFrame = (nuint)(&here);
        return s;
    }

    /// <summary>Records a failure of the function <paramref name="label"/> on the state the call runs in. Never throws.</summary>
    public static void Fail(LuaState state, string label, Exception e)
    {
        try { state.FastCallError = label + ": " + ErrorText.Describe(e); }
        catch { state.FastCallError = label + ": error in a C# function (its exception could not be read)"; }
        *state.FastCallFlag = 1;
    }

    /// <summary>
    /// As <see cref="Fail(LuaState, string, Exception)"/> for callers that do not pass their state: the
    /// innermost fast call running on this thread.
    /// </summary>
    public static void Fail(string label, Exception e)
    {
        if (LuaState.InnermostFastCallHere() is { } s) Fail(s, label, e);
    }

    /// <summary>The script function the wrappers call to raise the recorded failure at the caller's line.</summary>
    public static readonly int RaiseId = FunctionTable.Add("fast call failure", static (L, s) =>
    {
        *s.FastCallFlag = 0;
        var msg = s.FastCallError;
        s.FastCallError = "";
        return ArgCodec.Fail(L, msg);
    });
}
