using System.Collections.Concurrent;

namespace Pelloran.Engine;

/// <summary>
/// A world's map from the type names written in scene and template files to component types:
/// each type under its simple and its full name, and any extra names given. Assemblies register
/// their component types once for the process (<see cref="ComponentRegistry.RegisterTypes"/>); names
/// registered in a world stay in it. What a world does not know it asks the process's. A name
/// that would mean two types is refused.
/// </summary>
public sealed class ComponentTypes
{
    private readonly ConcurrentDictionary<string, Type> _names = new();
    // The name written into files: the last one given, else the simple name.
    private readonly ConcurrentDictionary<Type, string> _fileNames = new();
    private readonly ComponentTypes? _process;
    private readonly object _gate = new();

    internal ComponentTypes(ComponentTypes? process)
    {
        _process = process;
        if (process == null) Add(EngineComponents.Types);
    }

    /// <summary>Registers <paramref name="type"/> under <paramref name="name"/> (its simple name when none) and its full name.</summary>
    public void Register(Type type, string? name = null)
    {
        CheckComponent(type);
        lock (_gate)
        {
            Claim(name ?? type.Name, type);
            Claim(type.FullName ?? type.Name, type);
            if (name != null) _fileNames[type] = name;
            else _fileNames.TryAdd(type, type.Name);
        }
    }

    /// <summary>Registers every type under its simple and full name; registering a type again is allowed.</summary>
    public void Add(IEnumerable<Type> types)
    {
        foreach (var t in types) Register(t);
    }

    private void Claim(string name, Type type)
    {
        var taken = _names.TryGetValue(name, out var mine) ? mine : _process?.Resolve(name);
        if (taken != null && taken != type)
            throw new InvalidOperationException($"the component name '{name}' is taken by {taken.FullName}; {type.FullName} cannot have it too");
        _names[name] = type;
    }

    private static void CheckComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.FullName} is not a component type", nameof(type));
        if (type.IsAbstract || type.ContainsGenericParameters) throw new ArgumentException($"{type.FullName} cannot be made from a file (abstract or generic)", nameof(type));
    }

    /// <summary>The name written into files for <paramref name="type"/>: a registered simple name, else the full name.</summary>
    public string NameOf(Type type) => ShortNameOf(type) ?? type.FullName ?? type.Name;

    private string? ShortNameOf(Type type) =>
        _fileNames.TryGetValue(type, out var n) ? n : _process?.ShortNameOf(type);

    public Type? Resolve(string name) =>
        _names.TryGetValue(name, out var t) ? t : _process?.Resolve(name);
}
