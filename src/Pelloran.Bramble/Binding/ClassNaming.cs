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

    public static string Module(Type t) => Modules.TryGetValue(t, out var m) ? m : t.Namespace ?? "";

    public static string Name(Type t)
    {
        var name = t.Name;
        int tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        if (t.IsNested && t.DeclaringType != null) name = Name(t.DeclaringType) + "_" + name;
        if (t.IsGenericType)
        {
            foreach (var a in t.GetGenericArguments())
                name += "_" + (a.Namespace == null ? "" : a.Namespace.Replace('.', '_') + "_") + Name(a);
        }
        return name;
    }

    /// <summary>Module path and name, as error messages and the annotation file use it.</summary>
    public static string FullName(Type t)
    {
        var module = Module(t);
        return module.Length == 0 ? Name(t) : module + "." + Name(t);
    }
}
