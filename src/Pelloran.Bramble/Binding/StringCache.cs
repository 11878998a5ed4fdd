using System.Runtime.CompilerServices;
using System.Text;
using Pelloran.Bramble.Interop;

namespace Pelloran.Bramble.Binding;

/// <summary>
/// Short strings that cross often, kept on both sides: the managed string of a recently read
/// script string (by the address of its bytes), and the script string of a recently pushed managed
/// one (by its hash). Each cached script string is held in a presized table, so its address stays
/// its own while it is cached, and pushing it again is a raw read that allocates nothing.
/// </summary>
internal sealed unsafe class StringCache
{
    private const int Slots = 256, MaxBytes = 64, MaxChars = 32;

    private readonly IntPtr[] _readKeys = new IntPtr[Slots];
    private readonly string?[] _read = new string?[Slots];
    private readonly string?[] _pushed = new string?[Slots];
    // the holding table: 1..Slots the read strings, Slots+1..2*Slots the pushed ones
    private int _anchorRef;

    /// <summary>Makes the holding table; until then nothing is cached.</summary>
    public void Init(IntPtr L)
    {
        LuaState.Check(L, ShimNative.bramble_createtable(L, 2 * Slots, 0));
        // filled once, so that every later store lands in the array part without allocating
        for (int k = 1; k <= 2 * Slots; k++)
        {
            LuaNative.lua_pushboolean(L, 0);
            LuaState.Check(L, ShimNative.bramble_prawseti(L, -2, k));
        }
        _anchorRef = LuaState.PopRef(L);
    }

    /// <summary>The string at <paramref name="i"/> (known to be a string) as a managed string.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public string Read(IntPtr L, int i)
    {
        var p = LuaNative.lua_tostring_known(L, i, out var len);
        int slot = (int)(((nuint)p >> 4) & (Slots - 1));
        if (_readKeys[slot] == (IntPtr)p && _read[slot] is { } hit) return hit;
        return ReadMiss(L, i, p, (int)len, slot);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private string ReadMiss(IntPtr L, int i, byte* p, int len, int slot)
    {
        var text = Encoding.UTF8.GetString(p, len);
        if (len > MaxBytes || _anchorRef == 0) return text;
        if (i < 0 && i > LuaNative.RegistryIndex) i = LuaNative.lua_gettop(L) + i + 1;
        Hold(L, i, slot + 1);
        _readKeys[slot] = (IntPtr)p;
        _read[slot] = text;
        // pushing it back later finds it too
        if (text.Length <= MaxChars)
        {
            int ps = PushSlot(text);
            Hold(L, i, Slots + 1 + ps);
            _pushed[ps] = text;
        }
        return text;
    }

    // stores the string at index i into the holding table's slot k: an array-part store, no allocation
    private void Hold(IntPtr L, int i, int k)
    {
        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, _anchorRef);
        LuaNative.lua_pushvalue(L, i);
        LuaNative.lua_rawseti_known(L, -2, k);
        LuaNative.lua_settop(L, -2);
    }

    private static int PushSlot(string v) => v.GetHashCode() & (Slots - 1);

    /// <summary>Pushes the script string of <paramref name="v"/> when it is cached; false otherwise (nothing pushed).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryPush(IntPtr L, string v)
    {
        if (v.Length > MaxChars || _anchorRef == 0) return false;
        int slot = PushSlot(v);
        var cached = _pushed[slot];
        if (cached == null || !(ReferenceEquals(cached, v) || cached == v)) return false;
        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, _anchorRef);
        LuaNative.lua_rawgeti(L, -1, Slots + 1 + slot);
        LuaNative.lua_remove(L, -2);
        return true;
    }

    /// <summary>Keeps the string just pushed (on the top) for the next push of <paramref name="v"/>.</summary>
    public void Pushed(IntPtr L, string v)
    {
        if (v.Length > MaxChars || _anchorRef == 0) return;
        int slot = PushSlot(v);
        Hold(L, LuaNative.lua_gettop(L), Slots + 1 + slot);
        _pushed[slot] = v;
    }
}
