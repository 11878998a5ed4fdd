namespace Pelloran.Bramble;

/// <summary>
/// A script value held from C# (a registry reference). Released by <see cref="Dispose"/>; a
/// released reference, or one whose state has closed, is never called and releasing it again
/// does nothing. One that is dropped unreleased is released on the main thread later.
/// </summary>
public abstract class LuaRef : IDisposable
{
    private int _ref;

    internal LuaRef(LuaState state, int reference)
    {
        State = state;
        _ref = reference;
    }

    public LuaState State { get; }

    internal int Reference => _ref;

    /// <summary>False once released or once its state has closed.</summary>
    public bool IsAlive => _ref > 0 && !State.IsClosed;

    public void Dispose()
    {
        int r = _ref;
        if (r <= 0) return;
        _ref = 0;
        State.Release(this, r);
        GC.SuppressFinalize(this);
    }

    ~LuaRef()
    {
        // Finalisers run on their own thread: hand the handle to the state's main-thread queue.
        if (_ref > 0) State.LostRefs.Enqueue(_ref);
    }
}
