using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Pelloran.Bramble.Interop;
using Pelloran.Engine;

namespace Pelloran.Bramble.Binding;

/// <summary>
/// Reads and writes stack values for the generated functions. None of these raise a Lua error:
/// a mismatch is reported to the caller, which pushes the message and lets the shim raise it.
/// </summary>
internal static unsafe class ArgCodec
{
    public const int KindVector2 = 0, KindVector3 = 1, KindColor = 2, KindRect = 3;

    private const int TNil = 0, TBoolean = 1, TNumber = 3, TString = 4, TTable = 5, TFunction = 6, TUserData = 7;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsNumber(IntPtr L, int i) => LuaNative.lua_type(L, i) == TNumber;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double ToNumber(IntPtr L, int i) => LuaNative.lua_tonumber(L, i);

    /// <summary>
    /// A number whose truncation lies in [lo, hiExclusive): integer parameters refuse NaN,
    /// infinities and values outside their type instead of wrapping them.
    /// </summary>
    public static bool IsNumberIn(IntPtr L, int i, double lo, double hiExclusive)
    {
        if (LuaNative.lua_type(L, i) != TNumber) return false;
        double t = Math.Truncate(LuaNative.lua_tonumber(L, i));
        return t >= lo && t < hiExclusive;
    }

    public static bool IsNil(IntPtr L, int i) => LuaNative.lua_type(L, i) <= TNil;

    public static bool IsBool(IntPtr L, int i) => LuaNative.lua_type(L, i) == TBoolean;

    public static bool ToBool(IntPtr L, int i) => LuaNative.lua_toboolean(L, i) != 0;

    public static bool IsStringOrNil(IntPtr L, int i)
    {
        int t = LuaNative.lua_type(L, i);
        return t == TString || t == TNil;
    }

    public static string? ToStr(IntPtr L, int i)
    {
        if (LuaNative.lua_type(L, i) != TString) return null;
        var p = LuaNative.lua_tolstring(L, i, out var len);
        return Encoding.UTF8.GetString(p, (int)len);
    }

    /// <summary>A string argument, from the state's cache of recently read strings: a repeated one allocates nothing.</summary>
    public static string? ToStr(IntPtr L, LuaState s, int i) => LuaNative.lua_type(L, i) == TString ? s.Strings.Read(L, i) : null;

    /// <summary>Pushes a string result; a short one pushed or read recently is pushed from the state's cache without allocating.</summary>
    public static int PushString(IntPtr L, LuaState s, string? v)
    {
        if (v == null) { LuaNative.lua_pushnil(L); return 1; }
        if (s.Strings.TryPush(L, v)) return 1;
        LuaState.Check(L, PushStringStatus(L, v));
        s.Strings.Pushed(L, v);
        return 1;
    }

    public static byte[]? ToBytes(IntPtr L, int i)
    {
        if (LuaNative.lua_type(L, i) != TString) return null;
        var p = LuaNative.lua_tolstring(L, i, out var len);
        return new ReadOnlySpan<byte>(p, (int)len).ToArray();
    }

    public static bool IsFunctionOrNil(IntPtr L, int i)
    {
        int t = LuaNative.lua_type(L, i);
        return t == TFunction || t == TNil;
    }

    public static bool IsTableOrNil(IntPtr L, int i)
    {
        int t = LuaNative.lua_type(L, i);
        return t == TTable || t == TNil;
    }

    public static bool IsTable(IntPtr L, int i) => LuaNative.lua_type(L, i) == TTable;

    /// <summary>A string array parameter takes a script sequence of strings, nil, or a C# string array.</summary>
    public static bool IsStringList(IntPtr L, LuaState s, int i)
    {
        int t = LuaNative.lua_type(L, i);
        return t == TTable || t == TNil || IsObject(L, s, i, typeof(string[]), true);
    }

    /// <summary>Reads a sequence (1..n, raw access, no metamethods) of strings; numbers become their text, other values are skipped.</summary>
    public static string[]? ToStringList(IntPtr L, LuaState s, int i)
    {
        int t = LuaNative.lua_type(L, i);
        if (t == TNil) return null;
        if (t != TTable) return (string[]?)ToObject(L, s, i);
        int n = (int)LuaNative.lua_objlen(L, i);
        var list = new List<string>(n);
        for (int k = 1; k <= n; k++)
        {
            LuaNative.lua_rawgeti(L, i, k);
            int kind = LuaNative.lua_type(L, -1);
            if (kind == TString) list.Add(ToStr(L, -1)!);
            else if (kind == TNumber) list.Add(ToNumber(L, -1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            LuaNative.lua_pop(L, 1);
        }
        return list.ToArray();
    }

    public static bool Any(IntPtr L, int i) => true;

    public static bool IsDelegate(IntPtr L, LuaState s, int i, Type type)
    {
        int t = LuaNative.lua_type(L, i);
        if (t == TFunction || t == TNil) return true;
        return t == TUserData && type.IsInstanceOfType(s.Objects.Get(L, i));
    }

    public static object? ToDelegate(IntPtr L, LuaState s, int i, Type type)
    {
        int t = LuaNative.lua_type(L, i);
        if (t == TNil) return null;
        if (t == TFunction) return DelegateFactory.Create(type, s.ToFunction(L, i)!);
        return s.Objects.Get(L, i);
    }

    /// <summary>A value of a class or struct type: our userdata holding a matching object; nil for reference types.</summary>
    public static bool IsObject(IntPtr L, LuaState s, int i, Type type, bool allowNil)
    {
        int t = LuaNative.lua_type(L, i);
        if (t == TNil) return allowNil;
        if (t != TUserData) return false;
        var o = s.Objects.Get(L, i);
        return o != null && type.IsInstanceOfType(o);
    }

    public static object? ToObject(IntPtr L, LuaState s, int i) => s.Objects.Get(L, i);

    /// <summary>Exact type test for the first argument of an instance method, the common case made cheap.</summary>
    public static bool IsSelf(IntPtr L, LuaState s, Type type)
    {
        var o = s.Objects.Get(L, 1);
        return o != null && (o.GetType() == type || type.IsInstanceOfType(o));
    }

    /// <summary>The first argument of an instance method when it is an object of <paramref name="type"/>: found once, for the check and the call.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TrySelf(IntPtr L, LuaState s, Type type, out object self)
    {
        var o = s.Objects.Get(L, 1);
        self = o!;
        return o != null && (o.GetType() == type || type.IsInstanceOfType(o));
    }

    public static Vector2 ToVector2(IntPtr L, int i)
    {
        float* f = stackalloc float[4];
        return ShimNative.bramble_tofloats(L, i, KindVector2, f) != 0 ? new Vector2(f[0], f[1]) : default;
    }

    public static Vector3 ToVector3(IntPtr L, int i)
    {
        float* f = stackalloc float[4];
        return ShimNative.bramble_tofloats(L, i, KindVector3, f) != 0 ? new Vector3(f[0], f[1], f[2]) : default;
    }

    public static Color ToColor(IntPtr L, int i)
    {
        float* f = stackalloc float[4];
        return ShimNative.bramble_tofloats(L, i, KindColor, f) != 0 ? Color.FromFloats(f[0], f[1], f[2], f[3]) : default;
    }

    public static Rect ToRect(IntPtr L, int i)
    {
        float* f = stackalloc float[4];
        return ShimNative.bramble_tofloats(L, i, KindRect, f) != 0 ? new Rect(f[0], f[1], f[2], f[3]) : default;
    }

    // The check of a value-table argument keeps the components it read, so that reading the
    // argument right after costs nothing more. Only the main thread runs scripts.
    private const int CachedArgs = 16;
    [ThreadStatic] private static float[]? _checked;

    public static bool IsValueTable(IntPtr L, int i, int kind)
    {
        if (i <= 0 || i >= CachedArgs)
        {
            float* tmp = stackalloc float[4];
            return ShimNative.bramble_tofloats(L, i, kind, tmp) != 0;
        }
        var buf = _checked ??= new float[CachedArgs * 4];
        fixed (float* f = &buf[i * 4]) return ShimNative.bramble_tofloats(L, i, kind, f) != 0;
    }

    // Reads of arguments that IsValueTable has just accepted.
    public static Vector2 CheckedVector2(IntPtr L, int i)
    {
        if (i <= 0 || i >= CachedArgs || _checked == null) return ToVector2(L, i);
        var b = _checked;
        return new Vector2(b[i * 4], b[i * 4 + 1]);
    }

    public static Vector3 CheckedVector3(IntPtr L, int i)
    {
        if (i <= 0 || i >= CachedArgs || _checked == null) return ToVector3(L, i);
        var b = _checked;
        return new Vector3(b[i * 4], b[i * 4 + 1], b[i * 4 + 2]);
    }

    public static Color CheckedColor(IntPtr L, int i)
    {
        if (i <= 0 || i >= CachedArgs || _checked == null) return ToColor(L, i);
        var b = _checked;
        return Color.FromFloats(b[i * 4], b[i * 4 + 1], b[i * 4 + 2], b[i * 4 + 3]);
    }

    public static Rect CheckedRect(IntPtr L, int i)
    {
        if (i <= 0 || i >= CachedArgs || _checked == null) return ToRect(L, i);
        var b = _checked;
        return new Rect(b[i * 4], b[i * 4 + 1], b[i * 4 + 2], b[i * 4 + 3]);
    }

    // ---- pushes; each answers 1 (the result count) so the generated code can return it ----

    public static int PushNumber(IntPtr L, double v) { LuaNative.lua_pushnumber(L, v); return 1; }

    public static int PushBool(IntPtr L, bool v) { LuaNative.lua_pushboolean(L, v ? 1 : 0); return 1; }

    public static int PushString(IntPtr L, string? v)
    {
        if (v == null) { LuaNative.lua_pushnil(L); return 1; }
        LuaState.Check(L, PushStringStatus(L, v));
        return 1;
    }

    // Protected: a collection step that runs here may meet a failing script finaliser.
    private static int PushStringStatus(IntPtr L, string v)
    {
        int max = Encoding.UTF8.GetMaxByteCount(v.Length);
        if (max <= 512)
        {
            byte* buf = stackalloc byte[max];
            int n = Encoding.UTF8.GetBytes(v, new Span<byte>(buf, max));
            return ShimNative.bramble_pushlstring(L, buf, (nuint)n);
        }
        var bytes = Encoding.UTF8.GetBytes(v);
        fixed (byte* p = bytes) return ShimNative.bramble_pushlstring(L, p, (nuint)bytes.Length);
    }

    public static int PushBytes(IntPtr L, byte[]? v)
    {
        if (v == null) { LuaNative.lua_pushnil(L); return 1; }
        return PushSpan(L, v);
    }

    public static int PushSpan(IntPtr L, ReadOnlySpan<byte> v)
    {
        fixed (byte* p = v) LuaState.Check(L, ShimNative.bramble_pushlstring(L, p, (nuint)v.Length));
        return 1;
    }

    public static int PushVector2(IntPtr L, LuaState s, Vector2 v)
    {
        float* f = stackalloc float[4];
        f[0] = v.X; f[1] = v.Y;
        LuaState.Check(L, ShimNative.bramble_pushfloats(L, KindVector2, f, s.ValueMeta(KindVector2)));
        return 1;
    }

    public static int PushVector3(IntPtr L, LuaState s, Vector3 v)
    {
        float* f = stackalloc float[4];
        f[0] = v.X; f[1] = v.Y; f[2] = v.Z;
        LuaState.Check(L, ShimNative.bramble_pushfloats(L, KindVector3, f, s.ValueMeta(KindVector3)));
        return 1;
    }

    public static int PushColor(IntPtr L, LuaState s, Color c)
    {
        float* f = stackalloc float[4];
        f[0] = c.R / 255f; f[1] = c.G / 255f; f[2] = c.B / 255f; f[3] = c.A / 255f;
        LuaState.Check(L, ShimNative.bramble_pushfloats(L, KindColor, f, s.ValueMeta(KindColor)));
        return 1;
    }

    public static int PushRect(IntPtr L, LuaState s, Rect r)
    {
        float* f = stackalloc float[4];
        f[0] = r.X; f[1] = r.Y; f[2] = r.Width; f[3] = r.Height;
        LuaState.Check(L, ShimNative.bramble_pushfloats(L, KindRect, f, s.ValueMeta(KindRect)));
        return 1;
    }

    public static int PushObject(IntPtr L, LuaState s, object? o)
    {
        s.PushAny(L, o);
        return 1;
    }

    /// <summary>Pushes an error text for the shim to raise with the caller's position. Never throws.</summary>
    public static int Fail(IntPtr L, string message) =>
        PushStringStatus(L, message) == 0 ? -1 : -2; // a failed push left its own error value to raise

    /// <summary>Pushes an error text for the shim to raise as it is.</summary>
    public static int FailRaw(IntPtr L, string message)
    {
        PushStringStatus(L, message);
        return -2;
    }
}
