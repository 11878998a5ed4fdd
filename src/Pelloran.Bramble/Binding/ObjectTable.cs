using System.Runtime.CompilerServices;
using Pelloran.Bramble.Interop;

namespace Pelloran.Bramble.Binding;

/// <summary>
/// The C# objects a state's scripts hold: each live object has one handle (and one script value,
/// kept in a weak-valued cache on the script side); the handle is freed when that value is collected.
/// A script value carries the handle's generation: a value made again for the same object (its old
/// one collected but not yet finalised) has a newer one, so the old value's finaliser, running later,
/// can never free a handle the newer value holds, and a stale value never reaches another object.
/// </summary>
internal sealed unsafe class ObjectTable
{
    public const int Magic = 0x424D424C;
    // magic, id, generation, spare
    public const int UserDataSize = 16;

    private object?[] _objects = new object?[256];
    private int[] _gens = new int[256];
    private readonly Stack<int> _free = new();
    private int _next = 1;
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);

    public int Count => _ids.Count;

    /// <summary>The object behind our userdata at <paramref name="i"/>, or null for anything else.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public object? Get(IntPtr L, int i)
    {
        // the shim checks the size before the magic: a smaller foreign userdata is never read past its end
        var p = ShimNative.bramble_object(L, i);
        if (p == null) return null;
        int id = p[1];
        var objects = _objects;
        var gens = _gens;
        return (uint)id < (uint)objects.Length && gens[id] == p[2] ? objects[id] : null;
    }

    /// <summary>Handle and generation of our userdata at <paramref name="i"/>; id 0 for anything else.</summary>
    public static (int Id, int Generation) HandleAt(IntPtr L, int i)
    {
        var p = (int*)LuaNative.lua_touserdata(L, i);
        if (p == null || LuaNative.lua_objlen(L, i) != UserDataSize || p[0] != Magic) return (0, 0);
        return (p[1], p[2]);
    }

    public bool TryGetId(object o, out int id) => _ids.TryGetValue(o, out id);

    public int Add(object o)
    {
        int id = _free.Count > 0 ? _free.Pop() : _next++;
        if (id >= _objects.Length)
        {
            Array.Resize(ref _objects, _objects.Length * 2);
            Array.Resize(ref _gens, _objects.Length);
        }
        _objects[id] = o;
        _ids[o] = id;
        return id;
    }

    public int Generation(int id) => _gens[id];

    /// <summary>A new script value is about to be made for handle <paramref name="id"/>: answers its generation.</summary>
    public int Renew(int id) => ++_gens[id];

    /// <summary>Frees the handle when <paramref name="generation"/> is the current one; answers whether it did.</summary>
    public bool Free(int id, int generation)
    {
        if (id <= 0 || id >= _objects.Length || _gens[id] != generation) return false;
        var o = _objects[id];
        if (o == null) return false;
        _objects[id] = null;
        _ids.Remove(o);
        _gens[id]++;
        _free.Push(id);
        return true;
    }

    public void Clear()
    {
        Array.Clear(_objects);
        _ids.Clear();
        _free.Clear();
    }
}
