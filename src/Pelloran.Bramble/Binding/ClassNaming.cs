namespace Pelloran.Bramble.Binding;

/// <summary>
/// Script names of C# types: the namespace is the module path; a generic instantiation gets a
/// flattened name (ComponentSingleton`1[Pelloran.Loomkit.StartupManager] becomes
/// ComponentSingleton_Pelloran_Loomkit_StartupManager) in the generic type's module.
/// </summary>
public static class ClassNaming
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, string> Modules = new();

    /// <summary>
    /// Places a type in another module (for example "" for a class scripts know at the root).
    /// Takes effect for types not yet registered anywhere.
    /// </summary>
    public static void SetModule(Type t, string module) => Modules[t] = module;

    public static string Module(Type t) =>
        Modules.TryGetValue(t, out var m) ? m : (ScriptModuleAttribute?)Attribute.GetCustomAttribute(t, typeof(ScriptModuleAttribute), false) is { } a ? a.Module : t.Namespace ?? "";

    public static string Name(Type t) => Name(t, 0);

    // A nested type of a generic type names its declaring type bare: the nested type already
    // carries all the generic arguments, and the declaring type seen from it is the open definition
    // (whose parameters would lead back to it for ever).
    private static string Name(Type t, int depth)
    {
        if (depth > 16) throw new InvalidOperationException("type " + t + " is nested too deeply to name");
        if (t.IsGenericParameter) return t.Name;
        if (t.IsArray) return Name(t.GetElementType()!, depth + 1) + "Array";
        if (t.IsByRef || t.IsPointer) return Name(t.GetElementType()!, depth + 1);
        var name = Bare(t);
        for (var d = t.DeclaringType; t.IsNested && d != null; d = d.DeclaringType) name = Bare(d) + "_" + name;
        if (t.IsGenericType && !t.IsGenericTypeDefinition)
        {
            foreach (var a in t.GetGenericArguments())
                name += "_" + (a.Namespace == null || a.IsGenericParameter ? "" : a.Namespace.Replace('.', '_') + "_") + Name(a, depth + 1);
        }
        return name;
    }

    private static string Bare(Type t)
    {
        var name = t.Name;
        int tick = name.IndexOf('`');
        return tick >= 0 ? name[..tick] : name;
    }

    /// <summary>Module path and name, as error messages and the annotation file use it.</summary>
    public static string FullName(Type t)
    {
        var module = Module(t);
        return module.Length == 0 ? Name(t) : module + "." + Name(t);
    }
}
