using System.Runtime.CompilerServices;
using Pelloran.Bramble.Interop;

namespace Pelloran.Bramble.Binding;

/// <summary>
/// The C# objects a state's scripts hold: each live object has one handle (and one script value,
/// kept in a weak-valued cache on the script side); the handle is freed when that value is collected.
/// </summary>
internal sealed unsafe class ObjectTable
{
    public const int Magic = 0x424D424C;
    public const int UserDataSize = 8;

    private object?[] _objects = new object?[256];
    private readonly Stack<int> _free = new();
    private int _next = 1;
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);

    public int Count => _ids.Count;

    /// <summary>The object behind our userdata at <paramref name="i"/>, or null for anything else.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public object? Get(IntPtr L, int i)
    {
        var p = (int*)LuaNative.lua_touserdata(L, i);
        // the size first: a smaller foreign userdata must not be read past its end
        if (p == null || LuaNative.lua_objlen(L, i) != UserDataSize || p[0] != Magic) return null;
        int id = p[1];
        var objects = _objects;
        return (uint)id < (uint)objects.Length ? objects[id] : null;
    }

    public static int HandleAt(IntPtr L, int i)
    {
        var p = (int*)LuaNative.lua_touserdata(L, i);
        if (p == null || LuaNative.lua_objlen(L, i) != UserDataSize || p[0] != Magic) return 0;
        return p[1];
    }

    public bool TryGetId(object o, out int id) => _ids.TryGetValue(o, out id);

    public int Add(object o)
    {
        int id = _free.Count > 0 ? _free.Pop() : _next++;
        if (id >= _objects.Length) Array.Resize(ref _objects, _objects.Length * 2);
        _objects[id] = o;
        _ids[o] = id;
        return id;
    }

    public void Free(int id)
    {
        if (id <= 0 || id >= _objects.Length) return;
        var o = _objects[id];
        if (o == null) return;
        _objects[id] = null;
        _ids.Remove(o);
        _free.Push(id);
    }

    public void Clear()
    {
        Array.Clear(_objects);
        _ids.Clear();
        _free.Clear();
    }
}
