namespace Pelloran.Bramble.Binding;

/// <summary>
/// A managed function as scripts call it: reads its arguments from the stack, pushes its results
/// and answers their count, or a negative number with the error value pushed (the shim raises it).
/// <c>L</c> is an opaque handle to hand to <see cref="ScriptArgs"/>.
/// </summary>
public delegate int Thunk(IntPtr L, LuaState state);
