namespace Pelloran.Bramble.Binding;

/// <summary>
/// Read-only view of what registering classes gives scripts, from the generated registrations the
/// state registers: names, base classes and member names with their access. The C# members behind
/// them (types, overloads) are the script reference's business (tools/Bramble.Gen).
/// </summary>
public static class ScriptSurface
{
    /// <summary>The classes and their registered bases, each base before the first class deriving from it.</summary>
    public static IReadOnlyList<ScriptClass> Of(IEnumerable<Type> types)
    {
        var all = new List<ScriptClass>();
        var seen = new HashSet<Type>();
        foreach (var t in types) Collect(t, all, seen);
        return all;
    }

    /// <summary>Whether a state can register the type: its registration was generated and handed over.</summary>
    public static bool HasGeneratedRegistration(Type t) => ClassBinding.IsBindable(t) && ClassBinding.Find(t) != null;

    /// <summary>Whether registering the type gives scripts a class (delegates, open generics and object do not).</summary>
    public static bool IsClass(Type t) => ClassBinding.IsBindable(t);

    /// <summary>The type as scripts see it: integer, number, string, a value table, a list, or a class's full name.</summary>
    public static string LuaTypeName(Type t) => ExpressionCodec.LuaTypeName(t);

    /// <summary>Whether values of the type cross as a table copy (arrays, the base library's generic collections).</summary>
    public static bool IsCollection(Type t) => t != typeof(string[]) && Collections.IsCollection(t);

    /// <summary>The element type of a sequence, or the key and value types of a dictionary.</summary>
    public static (Type? Key, Type Value) ElementTypes(Type t) => Collections.ElementTypes(t);

    private static void Collect(Type t, List<ScriptClass> all, HashSet<Type> seen)
    {
        if (!ClassBinding.IsBindable(t) || !seen.Add(t)) return;
        var b = ClassBinding.Find(t) ?? throw new InvalidOperationException(t.FullName + " has no generated registration");
        if (b.Base != null) Collect(b.Base, all, seen);
        all.Add(new ScriptClass(t, b.Module, b.Name, b.FullName, b.Base, Members(b)));
    }

    // Properties once each with their access, then the functions (New the constructors, a nested delegate type's name its converter).
    private static List<ScriptMember> Members(ClassBinding b)
    {
        var members = new List<ScriptMember>();
        void Properties(List<(string Name, int Id)> getters, List<(string Name, int Id)> setters, bool isStatic)
        {
            var names = getters.Select(g => g.Name).Concat(setters.Select(s => s.Name)).Distinct();
            foreach (var n in names)
                members.Add(new ScriptMember(n, ScriptMemberKind.Property, isStatic, getters.Any(g => g.Name == n), setters.Any(s => s.Name == n), null, Array.Empty<System.Reflection.MethodBase>()));
        }
        Properties(b.Getters, b.Setters, false);
        Properties(b.StaticGetters, b.StaticSetters, true);
        foreach (var (name, _) in b.Functions)
        {
            var nested = b.Type.GetNestedType(name);
            members.Add(nested != null && typeof(Delegate).IsAssignableFrom(nested)
                ? new ScriptMember(name, ScriptMemberKind.Delegate, true, false, false, nested, Array.Empty<System.Reflection.MethodBase>())
                : name == "New"
                    ? new ScriptMember(name, ScriptMemberKind.Constructor, true, false, false, b.Type, Array.Empty<System.Reflection.MethodBase>())
                    : new ScriptMember(name, ScriptMemberKind.Method, IsStaticMethod(b.Type, name), false, false, null, Array.Empty<System.Reflection.MethodBase>()));
        }
        return members;
    }

    private static bool IsStaticMethod(Type t, string name) =>
        t.GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.DeclaredOnly)
            .Where(m => m.Name == name).All(m => m.IsStatic);
}
