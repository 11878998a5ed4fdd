using System.Collections.Concurrent;
using System.Reflection;

namespace Pelloran.Engine;

/// <summary>
/// A world's map from the type names written in scene and template files to component types.
/// Names registered in a world stay in it; what a world does not know it asks the process's.
/// Unregistered names are looked up among the loaded assemblies' component types, by full name
/// first, then by simple name when that is unique.
/// </summary>
public sealed class ComponentTypes
{
    private readonly ConcurrentDictionary<string, Type> _names = new();
    private readonly ComponentTypes? _process;

    internal ComponentTypes(ComponentTypes? process) => _process = process;

    public void Register(Type type, string? name = null)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.FullName} is not a component type", nameof(type));
        _names[name ?? type.Name] = type;
        _names[type.FullName ?? type.Name] = type;
    }

    /// <summary>The name written into files for <paramref name="type"/>.</summary>
    public string NameOf(Type type)
    {
        return ShortNameOf(type) ?? (Resolve(type.Name) == type ? type.Name : type.FullName ?? type.Name);
    }

    private string? ShortNameOf(Type type)
    {
        foreach (var (k, v) in _names)
            if (v == type && !k.Contains('.')) return k;
        return _process?.ShortNameOf(type);
    }

    public Type? Resolve(string name)
    {
        if (_names.TryGetValue(name, out var t)) return t;
        if (_process != null) return _process.Resolve(name);
        var found = Scan(name);
        if (found != null) _names[name] = found;
        return found;
    }

    private static Type? Scan(string name)
    {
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
        return byFull ?? (bySimple.Count == 1 ? bySimple[0] : null);
    }

    private static bool References(Assembly asm, Assembly engine)
    {
        var name = engine.GetName().Name;
        foreach (var r in asm.GetReferencedAssemblies())
            if (r.Name == name) return true;
        return false;
    }
}
