/*
 * Answers questions about Roslyn type symbols for a binding generator, from stateless methods that
 * share one lookup table of C# keywords. Identity rests on MetadataName, whose text the name
 * checks compare with literals or the constants below. The classification methods feed one
 * another: Rank and CheckedRange build on the numeric and enum tests, and ListElement sets aside
 * the two array types with readers of their own. Two separate naming paths close the class: Module
 * and Name join in FullName for scripts, while CsName writes text that compiles as C#.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Pelloran.Bramble.Generator;

/// <summary>
/// How the binding layer treats a C# type, read from the compiler's symbols: what scripts can pass,
/// how specific a parameter is, the ranges integers are checked against, and the names scripts and
/// C# source give the type.
/// </summary>
public static class TypeRules
{
    /// <summary>
    /// These constants must be spelled as MetadataName spells a type. The comparison is plain
    /// string equality, so a renamed type gives no build error here; the check just stops matching.
    /// </summary>
    public const string LuaFunctionName = "Pelloran.Bramble.LuaFunction";
    public const string LuaTableName = "Pelloran.Bramble.LuaTable";
    public const string Component = "Pelloran.Engine.Component";
    public const string ScriptHidden = "Pelloran.Bramble.ScriptHiddenAttribute";
    public const string ScriptFastCall = "Pelloran.Bramble.ScriptFastCallAttribute";
    public const string ScriptModule = "Pelloran.Bramble.Binding.ScriptModuleAttribute";
    public const string CompilerGenerated = "System.Runtime.CompilerServices.CompilerGeneratedAttribute";
    public const string SetsRequiredMembers = "System.Diagnostics.CodeAnalysis.SetsRequiredMembersAttribute";

    /// <summary>The namespace-qualified metadata name (nested types joined with '+', generic arity with '`').</summary>
    public static string MetadataName(ITypeSymbol t)
    {
        // Recursion puts the namespace on the outermost type alone: List<int>.Enumerator becomes
        // System.Collections.Generic.List`1+Enumerator.
        if (t.ContainingType != null) return MetadataName(t.ContainingType) + "+" + t.MetadataName;
        var ns = t.ContainingNamespace;
        return ns == null || ns.IsGlobalNamespace ? t.MetadataName : ns.ToDisplayString() + "." + t.MetadataName;
    }

    /// <summary>
    /// Arrays, pointers and type parameters fail the symbol test. Type arguments are not compared,
    /// so List&lt;int&gt; and List&lt;string&gt; both match System.Collections.Generic.List`1.
    /// </summary>
    public static bool Is(ITypeSymbol t, string metadataName) => t is INamedTypeSymbol && MetadataName(t) == metadataName;

    /// <summary>
    /// Looks at attributes applied to the symbol itself and compares the exact class, so neither an
    /// attribute on a base type nor one derived from the named attribute counts.
    /// </summary>
    public static bool HasAttribute(ISymbol s, string metadataName) =>
        s.GetAttributes().Any(a => a.AttributeClass != null && MetadataName(a.AttributeClass) == metadataName);

    /// <summary>
    /// An enum answers false because its own SpecialType is None, which is why callers pair this
    /// with IsEnum. Char and the native integers are left out too.
    /// </summary>
    public static bool IsNumeric(ITypeSymbol t) => t.SpecialType switch
    {
        SpecialType.System_SByte or SpecialType.System_Byte or SpecialType.System_Int16 or SpecialType.System_UInt16
            or SpecialType.System_Int32 or SpecialType.System_UInt32 or SpecialType.System_Int64 or SpecialType.System_UInt64
            or SpecialType.System_Single or SpecialType.System_Double or SpecialType.System_Decimal => true,
        _ => false,
    };

    public static bool IsEnum(ITypeSymbol t) => t.TypeKind == TypeKind.Enum;

    /// <summary>
    /// Call only after IsEnum: the cast throws for an array or type parameter, and another named
    /// type would yield null despite the non-null signature.
    /// </summary>
    public static ITypeSymbol EnumUnderlying(ITypeSymbol t) => ((INamedTypeSymbol)t).EnumUnderlyingType!;

    public static bool IsBool(ITypeSymbol t) => t.SpecialType == SpecialType.System_Boolean;
    public static bool IsString(ITypeSymbol t) => t.SpecialType == SpecialType.System_String;
    public static bool IsObject(ITypeSymbol t) => t.SpecialType == SpecialType.System_Object;
    public static bool IsVoid(ITypeSymbol t) => t.SpecialType == SpecialType.System_Void;

    /// <summary>
    /// Only one-dimensional arrays match: byte[,] fails on rank, and byte[][] fails because its
    /// element is itself an array.
    /// </summary>
    public static bool IsArrayOf(ITypeSymbol t, SpecialType element) =>
        t is IArrayTypeSymbol a && a.Rank == 1 && a.ElementType.SpecialType == element;

    public static bool IsBytes(ITypeSymbol t) => IsArrayOf(t, SpecialType.System_Byte);
    public static bool IsStrings(ITypeSymbol t) => IsArrayOf(t, SpecialType.System_String);

    /// <summary>Delegate types, System.Delegate and System.MulticastDelegate.</summary>
    public static bool IsDelegate(ITypeSymbol t) =>
        t.TypeKind == TypeKind.Delegate || t.SpecialType == SpecialType.System_Delegate || t.SpecialType == SpecialType.System_MulticastDelegate;

    /// <summary>
    /// Unwraps Nullable&lt;T&gt; only, so int? gives int, while an annotated reference such as
    /// string? gives null.
    /// </summary>
    public static ITypeSymbol? NullableUnderlying(ITypeSymbol t) =>
        t is INamedTypeSymbol n && n.OriginalDefinition.SpecialType == SpecialType.System_Nullable_T ? n.TypeArguments[0] : null;

    /// <summary>Vector2, Vector3, Color or Rect: the value tables, by the codec's kind constant.</summary>
    public static string? ValueKind(ITypeSymbol t)
    {
        if (t is not INamedTypeSymbol) return null;
        switch (MetadataName(t))
        {
            // The result is the identifier of a constant in ArgCodec, not its number, so renaming
            // one there needs the same change here.
            case "System.Numerics.Vector2": return "KindVector2";
            case "System.Numerics.Vector3": return "KindVector3";
            case "Pelloran.Engine.Color": return "KindColor";
            case "Pelloran.Engine.Rect": return "KindRect";
            default: return null;
        }
    }

    /// <summary>
    /// Containing types are searched as well, because List&lt;T&gt;.Enumerator has no type
    /// arguments of its own yet still depends on T.
    /// </summary>
    public static bool ContainsTypeParameters(ITypeSymbol t) => t switch
    {
        ITypeParameterSymbol => true,
        IArrayTypeSymbol a => ContainsTypeParameters(a.ElementType),
        IPointerTypeSymbol p => ContainsTypeParameters(p.PointedAtType),
        INamedTypeSymbol n => n.IsUnboundGenericType || n.TypeArguments.Any(ContainsTypeParameters) || (n.ContainingType != null && ContainsTypeParameters(n.ContainingType)),
        _ => false,
    };

    /// <summary>Whether scripts can pass a value of this type at all (by-reference values never).</summary>
    public static bool CanPass(ITypeSymbol t, RefKind refKind = RefKind.None) =>
        refKind == RefKind.None && t.TypeKind != TypeKind.Pointer && t.TypeKind != TypeKind.FunctionPointer && !t.IsRefLikeType
        && !ContainsTypeParameters(t) && t.SpecialType != SpecialType.System_IntPtr && t.SpecialType != SpecialType.System_Char;

    /// <summary>Lower is more specific: forms of equal count are tried in this order.</summary>
    public static int Rank(ITypeSymbol t)
    {
        // Tested first so that object sorts behind everything else; the depth formula at the end
        // would give it 8, level with interfaces.
        if (IsObject(t)) return 9;
        // Must precede the value type test below, which would otherwise put numbers and enums at
        // 2.
        if (IsNumeric(t) || IsEnum(t)) return 1;
        if (IsBool(t)) return 1;
        if (IsString(t) || IsBytes(t)) return 2;
        // Catches the remaining structs, including nullable ones: int? is not numeric by
        // IsNumeric, so it ranks 2, after int.
        if (t.IsValueType) return 2;
        if (t.IsSealed || t is IArrayTypeSymbol) return 3;
        // deeper classes are more specific
        return 8 - Math.Min(Depth(t), 4);
    }

    private static int Depth(ITypeSymbol t)
    {
        int d = 0;
        for (var b = t is IArrayTypeSymbol ? null : t.BaseType; b != null; b = b.BaseType) d++;
        return d;
    }

    /// <summary>The range a parameter's truncated numbers are checked against (integers, enumerations, decimal); null for other types.</summary>
    public static (double Lo, double Hi)? CheckedRange(ITypeSymbol t)
    {
        // An enum is checked as its underlying type, so one based on byte gets 0 to 256.
        switch ((IsEnum(t) ? EnumUnderlying(t) : t).SpecialType)
        {
            // Hi is exclusive, matching ArgCodec.IsNumberIn, which truncates before comparing. For
            // sbyte the pair is (-128, 128): 127.9 truncates to 127 and passes, while 128 is
            // refused.
            case SpecialType.System_SByte: return (sbyte.MinValue, sbyte.MaxValue + 1.0);
            case SpecialType.System_Byte: return (0, byte.MaxValue + 1.0);
            case SpecialType.System_Int16: return (short.MinValue, short.MaxValue + 1.0);
            case SpecialType.System_UInt16: return (0, ushort.MaxValue + 1.0);
            case SpecialType.System_Int32: return (int.MinValue, int.MaxValue + 1.0);
            case SpecialType.System_UInt32: return (0, uint.MaxValue + 1.0);
            // The bound is 2^63, which a double holds exactly. long.MaxValue itself rounds up to
            // that value as a double, so only an exclusive comparison keeps the overflowing number
            // out.
            case SpecialType.System_Int64: return (long.MinValue, 9223372036854775808.0);
            case SpecialType.System_UInt64: return (0, 18446744073709551616.0);
            // decimal takes any finite number it can hold
            case SpecialType.System_Decimal: return (-7.9e28, 7.9e28);
            // Float and double land here and get no range. So does a nullable such as int?, which
            // has to be unwrapped before asking.
            default: return null;
        }
    }

    /// <summary>The value type behind a nullable parameter the binding reads by value (numbers, bools, value tables).</summary>
    public static ITypeSymbol? NullableOfValue(ITypeSymbol t)
    {
        var u = NullableUnderlying(t);
        // Null has two meanings: the type is not nullable, or it wraps some other struct. Vector2?
        // gives Vector2, but DateTime? gives null.
        return u != null && (IsNumeric(u) || IsEnum(u) || IsBool(u) || ValueKind(u) != null) ? u : null;
    }

    /// <summary>The element type when the type is a list parameter the binding reads from a sequence; null otherwise.</summary>
    public static ITypeSymbol? ListElement(ITypeSymbol t)
    {
        // These two have dedicated readers, ArgCodec.ToBytes and ToStringList, and byte[] is read
        // from a Lua string rather than a table.
        if (IsBytes(t) || IsStrings(t)) return null;
        if (t is IArrayTypeSymbol a) return a.Rank == 1 ? a.ElementType : null;
        if (t is not INamedTypeSymbol { IsGenericType: true } n) return null;
        // The definition is matched by name, so a class that merely implements IList<T> is not a
        // list parameter. Each accepted type has a single type parameter, which makes the first
        // argument the element.
        switch (MetadataName(n.OriginalDefinition))
        {
            case "System.Collections.Generic.List`1":
            case "System.Collections.Generic.IList`1":
            case "System.Collections.Generic.ICollection`1":
            case "System.Collections.Generic.IEnumerable`1":
            case "System.Collections.Generic.IReadOnlyList`1":
            case "System.Collections.Generic.IReadOnlyCollection`1":
                return n.TypeArguments[0];
            default:
                return null;
        }
    }

    /// <summary>The base library's generic collections, which cross to scripts as table copies.</summary>
    public static bool IsCollection(INamedTypeSymbol n)
    {
        if (!n.IsGenericType) return false;
        var ns = Namespace(n);
        // A prefix match, so child namespaces such as System.Collections.Concurrent count as well.
        if (!ns.StartsWith("System.Collections", StringComparison.Ordinal)) return false;
        // AllInterfaces does not include the type itself, so IEnumerable<T> needs its own test.
        // The interface search drops generic helpers such as Comparer<T>, which cannot be
        // enumerated.
        return n.OriginalDefinition.SpecialType == SpecialType.System_Collections_Generic_IEnumerable_T
            || n.AllInterfaces.Any(i => i.SpecialType == SpecialType.System_Collections_IEnumerable || i.OriginalDefinition.SpecialType == SpecialType.System_Collections_Generic_IEnumerable_T);
    }

    public static bool DerivesFrom(ITypeSymbol t, string metadataName)
    {
        // Starts at the type itself, so a type counts as deriving from itself. Only base classes
        // are walked; implemented interfaces are not.
        for (var b = t; b != null; b = b.BaseType)
            if (Is(b, metadataName)) return true;
        return false;
    }

    /// <summary>Whether registering the type gives scripts a class (delegates, open generics and object do not).</summary>
    public static bool IsBindable(ITypeSymbol t) =>
        !(t is INamedTypeSymbol { IsUnboundGenericType: true }) && !ContainsTypeParameters(t) && t.TypeKind != TypeKind.Pointer
        && t.TypeKind != TypeKind.FunctionPointer && !IsDelegate(t) && !IsObject(t);

    // ---- script names ----

    /// <summary>The module a type's class lives in: its namespace, unless [ScriptModule] places it elsewhere.</summary>
    public static string Module(ITypeSymbol t)
    {
        // Reads the attribute from the generic definition, so every instantiation shares one
        // module. An attribute on a declaring type is not consulted for its nested types.
        var declared = (t is INamedTypeSymbol n ? n.OriginalDefinition : t).GetAttributes()
            .FirstOrDefault(a => a.AttributeClass != null && MetadataName(a.AttributeClass) == ScriptModule);
        if (declared != null && declared.ConstructorArguments.Length == 1 && declared.ConstructorArguments[0].Value is string m) return m;
        return Namespace(t);
    }

    private static string Namespace(ITypeSymbol t)
    {
        // An array symbol has no containing namespace, so the innermost element supplies it.
        var outer = t;
        while (outer is IArrayTypeSymbol a) outer = a.ElementType;
        var ns = outer.ContainingNamespace;
        return ns == null || ns.IsGlobalNamespace ? "" : ns.ToDisplayString();
    }

    public static string Name(ITypeSymbol t) => Name(t, 0);

    // A nested type names its declaring types bare; a generic instantiation appends its arguments.
    private static string Name(ITypeSymbol t, int depth)
    {
        // Depth grows through array elements, pointers and type arguments, not through declaring
        // types.
        if (depth > 16) throw new InvalidOperationException("type " + t + " is nested too deeply to name");
        if (t is ITypeParameterSymbol) return t.Name;
        if (t is IArrayTypeSymbol a) return Name(a.ElementType, depth + 1) + "Array";
        if (t is IPointerTypeSymbol p) return Name(p.PointedAtType, depth + 1);
        var name = t.Name;
        for (var d = t.ContainingType; d != null; d = d.ContainingType) name = d.Name + "_" + name;
        if (t is INamedTypeSymbol n && n.IsGenericType && !n.IsUnboundGenericType)
        {
            // Arguments carry their namespace so that same-named types stay apart:
            // Dictionary<string, List<int>> becomes
            // Dictionary_System_String_System_Collections_Generic_List_System_Int32. The prefix is
            // the real namespace, even when ScriptModule moves the argument's class.
            foreach (var arg in AllTypeArguments(n))
            {
                var ns = arg is ITypeParameterSymbol ? "" : Namespace(arg);
                name += "_" + (ns.Length == 0 ? "" : ns.Replace('.', '_') + "_") + Name(arg, depth + 1);
            }
        }
        return name;
    }

    private static IEnumerable<ITypeSymbol> AllTypeArguments(INamedTypeSymbol n)
    {
        var chain = new List<INamedTypeSymbol>();
        // Inserting at the front puts the outermost type's arguments first. List<int>.Enumerator
        // has none of its own but picks up int from List, giving List_Enumerator_System_Int32.
        for (var c = n; c != null; c = c.ContainingType) chain.Insert(0, c);
        return chain.SelectMany(c => c.TypeArguments);
    }

    /// <summary>Module path and name, as error messages and the annotation file use it.</summary>
    public static string FullName(ITypeSymbol t)
    {
        var module = Module(t);
        return module.Length == 0 ? Name(t) : module + "." + Name(t);
    }

    // ---- C# text ----

    private static readonly Dictionary<SpecialType, string> Keywords = new()
    {
        [SpecialType.System_Void] = "void", [SpecialType.System_Object] = "object", [SpecialType.System_String] = "string", [SpecialType.System_Boolean] = "bool",
        [SpecialType.System_Byte] = "byte", [SpecialType.System_SByte] = "sbyte", [SpecialType.System_Int16] = "short", [SpecialType.System_UInt16] = "ushort",
        [SpecialType.System_Int32] = "int", [SpecialType.System_UInt32] = "uint", [SpecialType.System_Int64] = "long", [SpecialType.System_UInt64] = "ulong",
        [SpecialType.System_Single] = "float", [SpecialType.System_Double] = "double", [SpecialType.System_Decimal] = "decimal", [SpecialType.System_Char] = "char",
    };

    /// <summary>The type as C# source names it, fully qualified.</summary>
    public static string CsName(ITypeSymbol t)
    {
        if (Keywords.TryGetValue(t.SpecialType, out var k)) return k;
        // The rank sets the comma count: int[] adds none and int[,] adds one.
        if (t is IArrayTypeSymbol a) return CsName(a.ElementType) + "[" + new string(',', a.Rank - 1) + "]";
        // Comes before the general path, which would spell int? as global::System.Nullable<int>.
        if (NullableUnderlying(t) is { } u) return CsName(u) + "?";
        var chain = new List<INamedTypeSymbol>();
        for (var c = t as INamedTypeSymbol; c != null; c = c.ContainingType) chain.Insert(0, c);
        // The global:: prefix stops namespaces and usings around the generated code from changing
        // what the name refers to.
        var sb = new StringBuilder("global::");
        var ns = Namespace(t);
        if (ns.Length > 0) sb.Append(ns).Append('.');
        for (int n = 0; n < chain.Count; n++)
        {
            var c = chain[n];
            if (n > 0) sb.Append('.');
            sb.Append(c.Name);
            // Arguments are written at the level that declares them, as C# requires:
            // global::System.Collections.Generic.List<int>.Enumerator.
            if (c.TypeArguments.Length > 0) sb.Append('<').Append(string.Join(", ", c.TypeArguments.Select(CsName))).Append('>');
        }
        return sb.ToString();
    }
}
