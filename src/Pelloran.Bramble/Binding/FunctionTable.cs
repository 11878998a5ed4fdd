namespace Pelloran.Bramble.Binding;

/// <summary>
/// Every managed function that scripts can call, by id, shared by all states. A function's body is
/// compiled on its first call, so registering a class costs little until its members are used.
/// </summary>
internal static class FunctionTable
{
    private sealed class Entry
    {
        public Thunk? Compiled;
        public Func<Thunk>? Factory;
        public string Name = "";
    }

    private static readonly object Gate = new();
    private static Entry[] _entries = new Entry[256];
    // The compiled bodies alone, read on every call.
    private static Thunk?[] _compiled = new Thunk?[256];
    private static int _count;

    public static int Add(string name, Func<Thunk> factory)
    {
        lock (Gate)
        {
            Grow();
            _entries[_count] = new Entry { Factory = factory, Name = name };
            return _count++;
        }
    }

    public static int Add(string name, Thunk thunk)
    {
        lock (Gate)
        {
            Grow();
            _entries[_count] = new Entry { Compiled = thunk, Name = name };
            _compiled[_count] = thunk;
            return _count++;
        }
    }

    private static void Grow()
    {
        if (_count < _entries.Length) return;
        var entries = _entries;
        Array.Resize(ref entries, _count * 2);
        var compiled = _compiled;
        Array.Resize(ref compiled, _count * 2);
        Volatile.Write(ref _entries, entries);
        Volatile.Write(ref _compiled, compiled);
    }

    public static Thunk Get(int id)
    {
        var compiled = _compiled;
        if ((uint)id < (uint)compiled.Length && compiled[id] is { } t) return t;
        return Compile(id);
    }

    public static string NameOf(int id) => Volatile.Read(ref _entries)[id].Name;

    private static Thunk Compile(int id)
    {
        lock (Gate)
        {
            var e = _entries[id];
            if (e.Compiled == null)
            {
                e.Compiled = e.Factory!();
                e.Factory = null;
            }
            _compiled[id] = e.Compiled;
            return e.Compiled;
        }
    }
}
