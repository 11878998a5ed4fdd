namespace Pelloran.Bramble.Binding;

/// <summary>The check and read of one list element type; the element sits on the top of the stack.</summary>
public sealed class ListCodec<T>
{
    public readonly Func<IntPtr, LuaState, int, bool> Check;
    public readonly Func<IntPtr, LuaState, int, T> Read;

    public ListCodec(Func<IntPtr, LuaState, int, bool> check, Func<IntPtr, LuaState, int, T> read)
    {
        Check = check;
        Read = read;
    }
}
