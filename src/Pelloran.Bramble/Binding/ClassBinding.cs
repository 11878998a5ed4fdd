using System.Collections.Concurrent;

namespace Pelloran.Bramble.Binding;

/// <summary>
/// The script surface of one C# type as a state registers it: names, base class and the function
/// ids of its functions, getters and setters. Made once per type and shared by every state, from
/// generated registrations when the type has them (no reflection, each function a direct call),
/// else from its <see cref="ClassPlan"/>, whose thunks compile on their first call.
/// </summary>
internal sealed class ClassBinding
{
    private static readonly ConcurrentDictionary<Type, ClassBinding> Cache = new();
    private static readonly ConcurrentDictionary<Type, Func<ClassBinding>> Generated = new();

    /// <summary>False makes every type take the reflection path (benchmarks compare the two).</summary>
    internal static bool UseGenerated { get; set; } = true;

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

    public static ClassBinding For(Type t) => Cache.GetOrAdd(t, static t =>
        UseGenerated && Generated.TryGetValue(t, out var make) ? make() : new ClassBinding(new ClassPlan(t)));

    public static bool IsBindable(Type t) => ClassPlan.IsBindable(t);

    /// <summary>Adds the generated registration of a type; it is made when the type is first registered.</summary>
    public static void AddGenerated(Type t, Func<ClassBinding> make)
    {
        Generated[t] = make;
        // states made from now on use it; those that registered the type already keep theirs
        if (Cache.TryGetValue(t, out var made) && !made.IsGenerated) Cache.TryRemove(t, out _);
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

    private ClassBinding(ClassPlan plan)
    {
        Type = plan.Type;
        Module = plan.Module;
        Name = plan.Name;
        FullName = plan.FullName;
        Base = plan.Base;
        foreach (var f in plan.Functions) Functions.Add((f.Name, FunctionTable.Add(f.Label, () => ThunkCompiler.Function(f))));
        var owner = plan.Type;
        foreach (var p in plan.Properties)
        {
            if (p.CanRead) (p.IsStatic ? StaticGetters : Getters).Add((p.Name, FunctionTable.Add(p.Label, () => ThunkCompiler.Getter(p, owner))));
            if (p.CanWrite) (p.IsStatic ? StaticSetters : Setters).Add((p.Name, FunctionTable.Add(p.Label, () => ThunkCompiler.Setter(p, owner))));
        }
    }
}
