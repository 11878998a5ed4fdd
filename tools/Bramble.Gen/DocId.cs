/*
 * Builds the ID string under which a reflected member's entry stands in a compiler XML
 * documentation file. Of picks the prefix by member kind and joins the declaring type's name, the
 * member name and any parameter list. TypeName writes declaring types and keeps the arity mark,
 * while ParamType writes types used in signatures, with their arguments in braces. The strings
 * must match the compiler's character for character, or a lookup by ID finds nothing.
 */
using System.Reflection;
using System.Text;

namespace Bramble.Gen;

/// <summary>The names the C# compiler gives members in XML documentation files ("T:", "M:", "P:", "F:").</summary>
public static class DocId
{
    /// <summary>
    /// Conversion operators carry their result type after "~" because two of them may differ in
    /// nothing else. Member kinds without a case give null.
    /// </summary>
    public static string? Of(MemberInfo m) => m switch
    {
        Type t => "T:" + TypeName(t),
        PropertyInfo p => "P:" + TypeName(p.DeclaringType!) + "." + p.Name + Parameters(p.GetIndexParameters()),
        FieldInfo f => "F:" + TypeName(f.DeclaringType!) + "." + f.Name,
        EventInfo e => "E:" + TypeName(e.DeclaringType!) + "." + e.Name,
        ConstructorInfo c => "M:" + TypeName(c.DeclaringType!) + "." + (c.IsStatic ? "#cctor" : "#ctor") + Parameters(c.GetParameters()),
        MethodInfo mi => "M:" + TypeName(mi.DeclaringType!) + "." + mi.Name
                         + (mi.IsGenericMethod ? "``" + mi.GetGenericArguments().Length : "")
                         + Parameters(mi.GetParameters())
                         + (mi.Name is "op_Implicit" or "op_Explicit" ? "~" + ParamType(mi.ReturnType) : ""),
        _ => null,
    };

    // The definition's name: namespace, declaring types joined by dots, arity kept ("List`1").
    private static string TypeName(Type t)
    {
        if (t.IsConstructedGenericType) t = t.GetGenericTypeDefinition();
        return t.IsNested ? TypeName(t.DeclaringType!) + "." + t.Name : (t.Namespace == null ? "" : t.Namespace + ".") + t.Name;
    }

    /// <summary>
    /// An empty list adds no parentheses, so a plain property and a method without parameters end
    /// at their name.
    /// </summary>
    private static string Parameters(ParameterInfo[] ps) =>
        ps.Length == 0 ? "" : "(" + string.Join(",", ps.Select(p => ParamType(p.ParameterType))) + ")";

    private static string ParamType(Type t)
    {
        // The wrappers are peeled from the outside in, so a ref int[] becomes System.Int32[]@.
        if (t.IsByRef) return ParamType(t.GetElementType()!) + "@";
        if (t.IsPointer) return ParamType(t.GetElementType()!) + "*";
        if (t.IsArray)
        {
            int rank = t.GetArrayRank();
            // Rank 2 gives [0:,0:].
            return ParamType(t.GetElementType()!) + (rank == 1 ? "[]" : "[" + string.Join(",", Enumerable.Repeat("0:", rank)) + "]");
        }
        // Type parameters go by position, not name: ``0 for a method's first, `0 for a type's.
        if (t.IsGenericParameter) return (t.DeclaringMethod != null ? "``" : "`") + t.GenericParameterPosition;
        if (!t.IsConstructedGenericType) return TypeName(t);

        // constructed: every level of nesting takes its own share of the arguments
        var args = t.GetGenericArguments();
        var levels = new List<Type>();
        // Outermost type first, the order in which reflection lists the arguments:
        // Outer<int>.Inner<string> takes one for each level and gives
        // Outer{System.Int32}.Inner{System.String}.
        for (var d = t.GetGenericTypeDefinition(); d != null; d = d.IsNested ? d.DeclaringType : null) levels.Insert(0, d);
        var sb = new StringBuilder(levels[0].Namespace == null ? "" : levels[0].Namespace + ".");
        int used = 0;
        for (int i = 0; i < levels.Count; i++)
        {
            var name = levels[i].Name;
            int tick = name.IndexOf('`');
            if (i > 0) sb.Append('.');
            sb.Append(tick >= 0 ? name[..tick] : name);
            if (tick >= 0)
            {
                int n = int.Parse(name[(tick + 1)..]);
                sb.Append('{').Append(string.Join(",", args.Skip(used).Take(n).Select(ParamType))).Append('}');
                used += n;
            }
        }
        return sb.ToString();
    }
}
