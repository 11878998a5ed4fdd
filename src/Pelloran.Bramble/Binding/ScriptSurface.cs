namespace Pelloran.Bramble.Binding;

/// <summary>
/// Read-only view of what registering classes gives scripts, from the same bindings the state
/// registers, for tools that document the surface.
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
        var b = new ClassPlan(t);
        if (b.Base != null) Collect(b.Base, all, seen);
        all.Add(new ScriptClass(t, b.Module, b.Name, b.FullName, b.Base, b.Docs.ToArray()));
    }
}
