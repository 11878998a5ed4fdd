using System.Collections.Concurrent;

namespace Pelloran.Bramble.Binding;

/// <summary>
/// The script surface of one C# type as a state registers it: names, base class and the function
/// ids of its functions, getters and setters. Made once per type from its generated registration
/// (each function a direct call) and shared by every state.
/// </summary>
internal sealed class ClassBinding
{
    private static readonly ConcurrentDictionary<Type, ClassBinding> Cache = new();
    private static readonly ConcurrentDictionary<Type, Func<ClassBinding>> Generated = new();

    public Type Type { get; }
    public string Module { get; }
    public string Name { get; }
    public string FullName { get; }
    public Type? Base { get; }
    public List<(string Name, int Id)> Functions { get; } = new();
    public List<(string Name, int Id)> Getters { get; } = new();
    public List<(string Name, int Id)> Setters { get; } = new();
    public List<(string Name, int Id)> StaticGetters { get; } = new();
    public List<(string Name, int Id)> StaticSetters { get; } = new();

    /// <summary>Functions scripts may call through the FFI: a native entry taking that many doubles.</summary>
    public (string Name, IntPtr Function, int Parameters, bool Returns)[] Fast { get; } = Array.Empty<(string, IntPtr, int, bool)>();

    /// <summary>Whether the functions are generated code.</summary>
    public bool IsGenerated { get; }

    /// <summary>The binding of a type with a generated registration; null for any other type.</summary>
    public static ClassBinding? Find(Type t) =>
        Cache.TryGetValue(t, out var made) ? made : Generated.TryGetValue(t, out var make) ? Cache.GetOrAdd(t, _ => make()) : null;

    /// <summary>Whether a type can be a script class at all (delegates, open generics, pointers and object cannot).</summary>
    public static bool IsBindable(Type t) =>
        !t.IsGenericTypeDefinition && !t.IsPointer && !t.IsByRef && !typeof(Delegate).IsAssignableFrom(t) && t != typeof(object);

    /// <summary>Adds the generated registration of a type; it is made when the type is first registered.</summary>
    public static void AddGenerated(Type t, Func<ClassBinding> make)
    {
        Generated[t] = make;
    }

    /// <summary>Forgets made bindings (benchmarks measure the making).</summary>
    internal static void ClearCache() => Cache.Clear();

    /// <summary>A generated registration: every function already a direct call.</summary>
    public ClassBinding(GeneratedClass g)
    {
        Fast = g.Fast;
        Type = g.Type;
        Module = g.Module;
        Name = g.Name;
        FullName = g.FullName;
        Base = g.Base;
        IsGenerated = true;
        Add(Functions, g.Functions);
        Add(Getters, g.Getters);
        Add(Setters, g.Setters);
        Add(StaticGetters, g.StaticGetters);
        Add(StaticSetters, g.StaticSetters);
    }

    private static void Add(List<(string, int)> list, (string Name, string Label, Thunk Thunk)[] items)
    {
        foreach (var (name, label, thunk) in items) list.Add((name, FunctionTable.Add(label, thunk)));
    }
}
