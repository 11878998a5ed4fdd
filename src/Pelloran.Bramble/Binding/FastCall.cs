using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Pelloran.Bramble.Binding;

/// <summary>
/// The managed half of functions scripts call through the FFI: a failure flag scripts read after
/// each call (native memory, so the trace reads it directly), the failure's text, and the marker
/// that refuses entries into a script state while such a call runs.
/// </summary>
internal static unsafe class FastCall
{
    /// <summary>0, or 1 after a call failed; the wrapper then raises the recorded failure (<see cref="RaiseId"/>).</summary>
    public static readonly int* Flag = (int*)NativeMemory.AllocZeroed(sizeof(int));

    private static string _error = "";

    /// <summary>A fast call into state <paramref name="state"/> begins: entries into that state are refused until it ends.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static LuaState Begin(int state)
    {
        var s = LuaState.StateAt(state);
        s.InFastCall++;
        return s;
    }

    /// <summary>Records a failure of the function <paramref name="label"/>. Never throws.</summary>
    public static void Fail(string label, Exception e)
    {
        try { _error = label + ": " + ErrorText.Describe(e); }
        catch { _error = label + ": error in a C# function (its exception could not be read)"; }
        *Flag = 1;
    }

    /// <summary>The script function the wrappers call to raise the recorded failure at the caller's line.</summary>
    public static readonly int RaiseId = FunctionTable.Add("fast call failure", static (L, s) =>
    {
        *Flag = 0;
        var msg = _error;
        _error = "";
        return ArgCodec.Fail(L, msg);
    });
}
