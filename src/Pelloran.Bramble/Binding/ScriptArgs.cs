using System.Numerics;
using System.Runtime.CompilerServices;
using Pelloran.Bramble.Interop;
using Pelloran.Engine;

namespace Pelloran.Bramble.Binding;

/// <summary>
/// What generated registrations read arguments and push results with. <c>L</c> is the handle a
/// <see cref="Thunk"/> receives, passed on as it is; <c>i</c> an argument's position from 1 (-1 the
/// top). Checks never raise a Lua error: a mismatch answers false and the function ends with <see cref="Fail"/>.
/// </summary>
public static class ScriptArgs
{
    public const int KindVector2 = ArgCodec.KindVector2, KindVector3 = ArgCodec.KindVector3, KindColor = ArgCodec.KindColor, KindRect = ArgCodec.KindRect;

    /// <summary>Whether argument i is nil or absent.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsNil(IntPtr L, int i) => ArgCodec.IsNil(L, i);

    /// <summary>Whether argument i is a number.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsNumber(IntPtr L, int i) => ArgCodec.IsNumber(L, i);

    /// <summary>Whether argument i is a number whose truncated value lies in [lo, hiExclusive).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsNumberIn(IntPtr L, int i, double lo, double hiExclusive) => ArgCodec.IsNumberIn(L, i, lo, hiExclusive);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsBool(IntPtr L, int i) => ArgCodec.IsBool(L, i);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsStringOrNil(IntPtr L, int i) => ArgCodec.IsStringOrNil(L, i);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsStringList(IntPtr L, LuaState s, int i) => ArgCodec.IsStringList(L, s, i);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsFunctionOrNil(IntPtr L, int i) => ArgCodec.IsFunctionOrNil(L, i);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsTableOrNil(IntPtr L, int i) => ArgCodec.IsTableOrNil(L, i);

    /// <summary>Whether argument i is a value table of the kind (KindVector2 ...).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsValueTable(IntPtr L, int i, int kind) => ArgCodec.IsValueTable(L, i, kind);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsDelegate(IntPtr L, LuaState s, int i, Type type) => ArgCodec.IsDelegate(L, s, i, type);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsObject(IntPtr L, LuaState s, int i, Type type, bool allowNil) => ArgCodec.IsObject(L, s, i, type, allowNil);

    /// <summary>The first argument of an instance method when it is an object of the type: found once, for the check and the call.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TrySelf(IntPtr L, LuaState s, Type type, out object self) => ArgCodec.TrySelf(L, s, type, out self);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double ToNumber(IntPtr L, int i) => ArgCodec.ToNumber(L, i);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool ToBool(IntPtr L, int i) => ArgCodec.ToBool(L, i);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static string? ToStr(IntPtr L, LuaState s, int i) => ArgCodec.ToStr(L, s, i);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static byte[]? ToBytes(IntPtr L, int i) => ArgCodec.ToBytes(L, i);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static string[]? ToStringList(IntPtr L, LuaState s, int i) => ArgCodec.ToStringList(L, s, i);

    /// <summary>A value table already checked with IsValueTable.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 CheckedVector2(IntPtr L, int i) => ArgCodec.CheckedVector2(L, i);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 CheckedVector3(IntPtr L, int i) => ArgCodec.CheckedVector3(L, i);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Color CheckedColor(IntPtr L, int i) => ArgCodec.CheckedColor(L, i);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Rect CheckedRect(IntPtr L, int i) => ArgCodec.CheckedRect(L, i);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static object? ToDelegate(IntPtr L, LuaState s, int i, Type type) => ArgCodec.ToDelegate(L, s, i, type);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static object? ToObject(IntPtr L, LuaState s, int i) => ArgCodec.ToObject(L, s, i);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static LuaFunction? ToFunction(IntPtr L, LuaState s, int i) => s.ToFunction(L, i);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static LuaTable? ToTable(IntPtr L, LuaState s, int i) => s.ToTable(L, i);

    /// <summary>Any value as C# sees it (numbers as double, tables as LuaTable, objects as themselves).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static object? ToAny(IntPtr L, LuaState s, int i) => s.ToAny(L, i);

    /// <summary>A sequence whose every element passes check (the element on the top), nil, or a C# object of the list type.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsSequence(IntPtr L, LuaState s, int i, Type listType, Func<IntPtr, LuaState, int, bool> check) => ListParam.IsSequence(L, s, i, listType, check);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T[]? ToArray<T>(IntPtr L, LuaState s, int i, ListCodec<T> codec) => ListParam.ToArray(L, s, i, codec);

    /// <summary>A new list of the elements (a C# object passed as it is when it is one already).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static object? ToList<T>(IntPtr L, LuaState s, int i, ListCodec<T> codec, Type listType) => ListParam.ToList(L, s, i, codec, listType);

    /// <summary>Pushes a result; answers the count pushed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int PushNumber(IntPtr L, double v) => ArgCodec.PushNumber(L, v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int PushBool(IntPtr L, bool v) => ArgCodec.PushBool(L, v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int PushString(IntPtr L, LuaState s, string? v) => ArgCodec.PushString(L, s, v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int PushBytes(IntPtr L, byte[]? v) => ArgCodec.PushBytes(L, v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int PushVector2(IntPtr L, LuaState s, Vector2 v) => ArgCodec.PushVector2(L, s, v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int PushVector3(IntPtr L, LuaState s, Vector3 v) => ArgCodec.PushVector3(L, s, v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int PushColor(IntPtr L, LuaState s, Color v) => ArgCodec.PushColor(L, s, v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int PushRect(IntPtr L, LuaState s, Rect v) => ArgCodec.PushRect(L, s, v);

    /// <summary>Pushes any value (objects as class instances, collections as table copies).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int PushObject(IntPtr L, LuaState s, object? o) => ArgCodec.PushObject(L, s, o);

    /// <summary>Ends the function with an error raised at the script caller's line. Never throws.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Fail(IntPtr L, string message) => ArgCodec.Fail(L, message);

    /// <summary>The number of arguments.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Top(IntPtr L) => LuaNative.lua_gettop(L);

    /// <summary>A fast call into the state numbered <paramref name="state"/> begins: entries into it are refused until <see cref="FastEnd"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static LuaState FastBegin(int state) => FastCall.Begin(state);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void FastEnd(LuaState s) { s.InFastCall--; }

    /// <summary>Records the failure of a fast call for the wrapper to raise. Never throws.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void FastFail(string label, Exception e) => FastCall.Fail(label, e);
}
