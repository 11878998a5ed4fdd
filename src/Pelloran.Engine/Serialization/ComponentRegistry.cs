using System.Collections.Concurrent;
using System.Reflection;

namespace Pelloran.Engine;

/// <summary>
/// Maps the type names written in scene and template files to component types. Types can be
/// registered under extra names; otherwise a name is looked up among the loaded assemblies' component
/// types, by full name first, then by simple name when that is unique.
/// </summary>
public static class ComponentRegistry
{
    private static readonly ConcurrentDictionary<string, Type> Names = new();

    public static void Register(Type type, string? name = null)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.FullName} is not a component type", nameof(type));
        Names[name ?? type.Name] = type;
        Names[type.FullName ?? type.Name] = type;
    }

    public static void Register<T>(string? name = null) where T : Component => Register(typeof(T), name);

    /// <summary>The name written into files for <paramref name="type"/>.</summary>
    public static string NameOf(Type type)
    {
        foreach (var (k, v) in Names)
            if (v == type && !k.Contains('.')) return k;
        return Resolve(type.Name) == type ? type.Name : type.FullName ?? type.Name;
    }

    public static Type? Resolve(string name)
    {
        if (Names.TryGetValue(name, out var t)) return t;
        Type? byFull = null;
        var bySimple = new List<Type>();
        var engine = typeof(Component).Assembly;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            // Only this assembly and those built on it can hold components: the runtime's own
            // (most of the loaded types) are not scanned.
            if (asm.IsDynamic || (asm != engine && !References(asm, engine))) continue;
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(x => x != null).ToArray()!; }
            foreach (var type in types)
            {
                if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract) continue;
                if (type.FullName == name) byFull = type;
                else if (type.Name == name) bySimple.Add(type);
            }
        }
        var found = byFull ?? (bySimple.Count == 1 ? bySimple[0] : null);
        if (found != null) Names[name] = found;
        return found;
    }

    private static bool References(Assembly asm, Assembly engine)
    {
        var name = engine.GetName().Name;
        foreach (var r in asm.GetReferencedAssemblies())
            if (r.Name == name) return true;
        return false;
    }
}
