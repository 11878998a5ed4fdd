using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Bramble.Binding;

/// <summary>How the binding layer treats a C# type: what scripts can pass, how specific a parameter is, its checked range and script name.</summary>
internal static class ExpressionCodec
{
    /// <summary>
    /// Exact types only: enums, bool and nullable numbers are not members, so callers test for
    /// those separately. Each member converts to and from double, the form in which numbers cross.
    /// </summary>
    private static readonly HashSet<Type> Numeric = new()
    {
        typeof(sbyte), typeof(byte), typeof(short), typeof(ushort), typeof(int), typeof(uint),
        typeof(long), typeof(ulong), typeof(float), typeof(double), typeof(decimal),
    };

    /// <summary>Whether scripts can pass a value of this type at all.</summary>
    public static bool CanPass(Type t) =>
        !t.IsByRef && !t.IsPointer && !t.IsByRefLike && !t.ContainsGenericParameters && t != typeof(IntPtr) && t != typeof(char);

    /// <summary>Lower is more specific: forms of equal count are tried in this order.</summary>
    public static int Rank(Type t)
    {
        // Check accepts any value for object, so a form taking it has to come after the more
        // specific ones or it would take their calls.
        if (t == typeof(object)) return 9;
        // Numbers tie with each other: f(int) and f(double) both rank 1, and the stable sort in
        // ClassPlan.Order then keeps them in the order they were found.
        if (Numeric.Contains(t) || t.IsEnum) return 1;
        if (t == typeof(bool)) return 1;
        if (t == typeof(string) || t == typeof(byte[])) return 2;
        // Takes in nullable numbers too, so f(int) is tried before f(int?).
        if (t.IsValueType) return 2;
        if (t.IsSealed) return 3;
        // deeper classes are more specific
        return 8 - Math.Min(Depth(t), 4);
    }

    /// <summary>
    /// Counts the base types above t. An interface has none and ranks 8, a class directly under
    /// object counts 1 and ranks 7, and four or more rank 4, still behind the 3 of a sealed class.
    /// </summary>
    private static int Depth(Type t)
    {
        int d = 0;
        for (var b = t.BaseType; b != null; b = b.BaseType) d++;
        return d;
    }

    // Integer types by the range their truncated value must fall in.
    private static readonly Dictionary<Type, (double Lo, double Hi)> IntegerRange = new()
    {
        [typeof(sbyte)] = (sbyte.MinValue, sbyte.MaxValue + 1.0),
        [typeof(byte)] = (0, byte.MaxValue + 1.0),
        [typeof(short)] = (short.MinValue, short.MaxValue + 1.0),
        [typeof(ushort)] = (0, ushort.MaxValue + 1.0),
        [typeof(int)] = (int.MinValue, int.MaxValue + 1.0),
        [typeof(uint)] = (0, uint.MaxValue + 1.0),
        [typeof(long)] = (long.MinValue, 9223372036854775808.0),
        [typeof(ulong)] = (0, 18446744073709551616.0),
        // decimal takes any finite number it can hold
        [typeof(decimal)] = (-7.9e28, 7.9e28),
    };

    /// <summary>The range a parameter's truncated numbers are checked against (integers, enumerations, decimal); null for other types.</summary>
    internal static (double Lo, double Hi)? CheckedRange(Type t) =>
        IntegerRange.TryGetValue(t.IsEnum ? Enum.GetUnderlyingType(t) : t, out var r) ? r : null;

    internal static bool IsNumeric(Type t) => Numeric.Contains(t);

    /// <summary>The range an integer (or enumeration) type's truncated numbers must fall in; null for other types.</summary>
    public static (double Lo, double Hi)? IntegerRangeOf(Type t) =>
        IntegerRange.TryGetValue(t.IsEnum ? Enum.GetUnderlyingType(t) : t, out var r) && t != typeof(decimal) ? r : null;

    /// <summary>The value type behind a nullable parameter the binding reads by value (numbers, bools, value tables).</summary>
    internal static Type? NullableOfValue(Type t)
    {
        // Other nullable structs give null here and take the general object path, where nil is let
        // through by allowNil.
        var u = Nullable.GetUnderlyingType(t);
        return u != null && (Numeric.Contains(u) || u.IsEnum || u == typeof(bool) || u == typeof(Vector2) || u == typeof(Vector3) || u == typeof(Color) || u == typeof(Rect)) ? u : null;
    }

    /// <summary>The name of a type as the annotation file writes it.</summary>
    public static string LuaTypeName(Type t) => LuaTypeName(t, 0);

    /// <summary>
    /// Depth counts nested collections. Dictionary&lt;string, List&lt;int&gt;&gt; comes out as
    /// table&lt;string, integer[]&gt;, and int? as integer?.
    /// </summary>
    private static string LuaTypeName(Type t, int depth)
    {
        if (t == typeof(void)) return "nil";
        if (NullableOfValue(t) is { } u) return LuaTypeName(u, depth) + "?";
        if (t != typeof(string[]) && Collections.IsCollection(t))
        {
            // Bounds the recursion: a collection more than eight levels down is written without
            // its element types.
            if (depth > 8) return "table";
            var (key, value) = Collections.ElementTypes(t);
            return key == null ? LuaTypeName(value, depth + 1) + "[]" : "table<" + LuaTypeName(key, depth + 1) + ", " + LuaTypeName(value, depth + 1) + ">";
        }
        // Enums and the remaining numeric types, uint and float among them, are written as number.
        if (Numeric.Contains(t) || t.IsEnum) return t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) ? "integer" : "number";
        if (t == typeof(bool)) return "boolean";
        if (t == typeof(string) || t == typeof(byte[])) return "string";
        if (t == typeof(string[])) return "string[]";
        if (t == typeof(LuaFunction) || typeof(Delegate).IsAssignableFrom(t)) return "function";
        if (t == typeof(LuaTable)) return "table";
        if (t == typeof(object)) return "any";
        if (t == typeof(Vector2)) return "Vector2";
        if (t == typeof(Vector3)) return "Vector3";
        if (t == typeof(Color)) return "Color";
        if (t == typeof(Rect)) return "Rect";
        return ClassNaming.FullName(t);
    }
}
