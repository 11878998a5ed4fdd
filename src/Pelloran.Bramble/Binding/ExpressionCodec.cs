/*
 * Turns a C# type into the expression-tree pieces a script function is assembled from: a test of a
 * script argument, a read of it as that type, and a push of the result. These methods run while a
 * tree is built, and what they return are mostly calls to ArgCodec, ListParam and LuaState that
 * run later, on each script call. Check and Read sort types through parallel chains of cases, so a
 * type added to one needs its match in the other, and Read relies on Check having passed.
 * ClassPlan uses CanPass to leave out members scripts can't reach, and Rank to order overloads.
 */
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Pelloran.Engine;

namespace Pelloran.Bramble.Binding;

/// <summary>Builds the argument checks, reads and result pushes of generated functions, per C# type.</summary>
internal static class ExpressionCodec
{
    private static readonly Type C = typeof(ArgCodec);

    /// <summary>
    /// Looks up by name alone, so it suits only methods with a single public static overload:
    /// GetMethod throws on an ambiguous name. A name that doesn't exist gives null, which shows up
    /// as an exception when the tree is built, not at compile time.
    /// </summary>
    private static MethodInfo M(string name) => C.GetMethod(name, BindingFlags.Public | BindingFlags.Static)!;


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

    /// <summary>
    /// Builds a bool expression for the argument at index, which is baked into the tree as a
    /// constant. The order of cases matters: the special types must be caught before the general
    /// object test at the end.
    /// </summary>
    public static Expression Check(Type t, ParameterExpression L, ParameterExpression s, int index)
    {
        var i = Expression.Constant(index);
        // OrElse stops at nil, so the inner check sees only real values. For int? this becomes
        // IsNil or IsNumberIn with the int range; the recursion goes one level, as a nullable
        // can't hold another.
        if (NullableOfValue(t) is { } u) return Expression.OrElse(Expression.Call(M("IsNil"), L, i), Check(u, L, s, index));
        // An enum is tested against the range of its underlying type, not against its named
        // members: with a byte enum the bounds are 0 and 256.
        if (IntegerRange.TryGetValue(t.IsEnum ? Enum.GetUnderlyingType(t) : t, out var range))
            return Expression.Call(M("IsNumberIn"), L, i, Expression.Constant(range.Lo), Expression.Constant(range.Hi));
        // Only float and double get this far, as the other numeric types have a range.
        if (Numeric.Contains(t)) return Expression.Call(M("IsNumber"), L, i);
        if (t == typeof(bool)) return Expression.Call(M("IsBool"), L, i);
        if (t == typeof(string) || t == typeof(byte[])) return Expression.Call(M("IsStringOrNil"), L, i);
        if (t == typeof(string[])) return Expression.Call(M("IsStringList"), L, s, i);
        if (ListParam.ElementOf(t) is { } e)
        {
            // The codec's Check field is fetched by name and handed to IsSequence along with the
            // list type; renaming the field breaks tree building, not compilation.
            var check = Expression.Field(ListCodec(e), "Check");
            return Expression.Call(typeof(ListParam).GetMethod(nameof(ListParam.IsSequence))!, L, s, i, Expression.Constant(t, typeof(Type)), check);
        }
        if (t == typeof(LuaFunction)) return Expression.Call(M("IsFunctionOrNil"), L, i);
        if (t == typeof(LuaTable)) return Expression.Call(M("IsTableOrNil"), L, i);
        if (t == typeof(object)) return Expression.Constant(true);
        if (t == typeof(Vector2)) return Expression.Call(M("IsValueTable"), L, i, Expression.Constant(ArgCodec.KindVector2));
        if (t == typeof(Vector3)) return Expression.Call(M("IsValueTable"), L, i, Expression.Constant(ArgCodec.KindVector3));
        if (t == typeof(Color)) return Expression.Call(M("IsValueTable"), L, i, Expression.Constant(ArgCodec.KindColor));
        if (t == typeof(Rect)) return Expression.Call(M("IsValueTable"), L, i, Expression.Constant(ArgCodec.KindRect));
        if (typeof(Delegate).IsAssignableFrom(t)) return Expression.Call(M("IsDelegate"), L, s, i, Expression.Constant(t, typeof(Type)));
        // Nil can become null for a class or a nullable struct. A plain struct has no null, and
        // unboxing one in Read would throw.
        bool allowNil = !t.IsValueType || Nullable.GetUnderlyingType(t) != null;
        return Expression.Call(M("IsObject"), L, s, i, Expression.Constant(t, typeof(Type)), Expression.Constant(allowNil));
    }

    /// <summary>
    /// Builds an expression of type t. Expression.Convert doesn't check for overflow between
    /// primitive numbers, so it is the range test in Check that keeps an out-of-range number from
    /// turning into an arbitrary integer.
    /// </summary>
    public static Expression Read(Type t, ParameterExpression L, ParameterExpression s, int index)
    {
        var i = Expression.Constant(index);
        // Both branches of a Condition must have the same type, hence the conversion of the plain
        // value back to the nullable.
        if (NullableOfValue(t) is { } u)
            return Expression.Condition(Expression.Call(M("IsNil"), L, i), Expression.Default(t), Expression.Convert(Read(u, L, s, index), t));
        if (t.IsEnum)
            return Expression.Convert(Expression.Convert(Expression.Call(M("ToNumber"), L, i), Enum.GetUnderlyingType(t)), t);
        // Conversion to an integer type drops the fraction toward zero, so 3.7 reads as 3.
        if (Numeric.Contains(t)) return Expression.Convert(Expression.Call(M("ToNumber"), L, i), t);
        if (t == typeof(bool)) return Expression.Call(M("ToBool"), L, i);
        // ToStr has overloads, so it is picked by its parameter types instead of through M.
        if (t == typeof(string)) return Expression.Call(typeof(ArgCodec).GetMethod(nameof(ArgCodec.ToStr), new[] { typeof(IntPtr), typeof(LuaState), typeof(int) })!, L, s, i);
        if (t == typeof(byte[])) return Expression.Call(M("ToBytes"), L, i);
        if (t == typeof(string[])) return Expression.Call(M("ToStringList"), L, s, i);
        if (ListParam.ElementOf(t) is { } e)
        {
            if (t.IsArray) return Expression.Call(typeof(ListParam).GetMethod(nameof(ListParam.ToArray))!.MakeGenericMethod(e), L, s, i, ListCodec(e));
            // ToList is told the exact parameter type, and its result is cast to it, since the
            // parameter may be declared as any list type ElementOf accepts.
            return Expression.Convert(Expression.Call(typeof(ListParam).GetMethod(nameof(ListParam.ToList))!.MakeGenericMethod(e), L, s, i, ListCodec(e), Expression.Constant(t, typeof(Type))), t);
        }
        // ToFunction, ToTable and ToAny are called on the state itself and looked up as non-public
        // instance methods; making one public would make its lookup return null.
        if (t == typeof(LuaFunction)) return Expression.Call(s, typeof(LuaState).GetMethod(nameof(LuaState.ToFunction), BindingFlags.NonPublic | BindingFlags.Instance)!, L, i);
        if (t == typeof(LuaTable)) return Expression.Call(s, typeof(LuaState).GetMethod(nameof(LuaState.ToTable), BindingFlags.NonPublic | BindingFlags.Instance)!, L, i);
        if (t == typeof(object)) return Expression.Call(s, typeof(LuaState).GetMethod(nameof(LuaState.ToAny), BindingFlags.NonPublic | BindingFlags.Instance)!, L, i);
        // value tables are always checked right before they are read
        if (t == typeof(Vector2)) return Expression.Call(M("CheckedVector2"), L, i);
        if (t == typeof(Vector3)) return Expression.Call(M("CheckedVector3"), L, i);
        if (t == typeof(Color)) return Expression.Call(M("CheckedColor"), L, i);
        if (t == typeof(Rect)) return Expression.Call(M("CheckedRect"), L, i);
        if (typeof(Delegate).IsAssignableFrom(t))
            return Expression.Convert(Expression.Call(M("ToDelegate"), L, s, i, Expression.Constant(t, typeof(Type))), t);
        // For a struct this cast unboxes, for a class it is a plain downcast; IsObject in Check
        // has tested the value against the same type.
        return Expression.Convert(Expression.Call(M("ToObject"), L, s, i), t);
    }

    /// <summary>
    /// Calls the generic For once, while the tree is built, and embeds the codec object as a
    /// constant, so script calls do no reflection to find it.
    /// </summary>
    private static Expression ListCodec(Type element)
    {
        var codec = typeof(ListParam).GetMethod(nameof(ListParam.For))!.MakeGenericMethod(element).Invoke(null, null)!;
        return Expression.Constant(codec);
    }

    /// <summary>Pushes <paramref name="value"/> and evaluates to the result count.</summary>
    public static Expression Push(Type t, ParameterExpression L, ParameterExpression s, Expression value)
    {
        // The value is the call itself, so it still has to be evaluated for its effect; the block
        // then yields 0 results.
        if (t == typeof(void)) return Expression.Block(value, Expression.Constant(0));
        if (t.IsEnum) return Expression.Call(M("PushNumber"), L, Expression.Convert(Expression.Convert(value, Enum.GetUnderlyingType(t)), typeof(double)));
        // Scripts receive a double, so whole numbers are exact up to 2^53.
        if (Numeric.Contains(t)) return Expression.Call(M("PushNumber"), L, Expression.Convert(value, typeof(double)));
        if (t == typeof(bool)) return Expression.Call(M("PushBool"), L, value);
        if (t == typeof(string)) return Expression.Call(typeof(ArgCodec).GetMethod(nameof(ArgCodec.PushString), new[] { typeof(IntPtr), typeof(LuaState), typeof(string) })!, L, s, value);
        if (t == typeof(byte[])) return Expression.Call(M("PushBytes"), L, value);
        if (t == typeof(Vector2)) return Expression.Call(M("PushVector2"), L, s, value);
        if (t == typeof(Vector3)) return Expression.Call(M("PushVector3"), L, s, value);
        if (t == typeof(Color)) return Expression.Call(M("PushColor"), L, s, value);
        if (t == typeof(Rect)) return Expression.Call(M("PushRect"), L, s, value);
        // Nullables land here as well: boxing an empty int? gives null and a filled one a plain
        // boxed int. PushObject gets no static type, only the object.
        return Expression.Call(M("PushObject"), L, s, Expression.Convert(value, typeof(object)));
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
