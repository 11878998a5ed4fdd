namespace Pelloran.Bramble.Binding;

/// <summary>
/// The registration of one class as generated code hands it to the binding layer: names, base
/// class, and per function, getter and setter its script name, its label in error texts and its
/// <see cref="Thunk"/>; fast calls as native entries taking that many doubles.
/// </summary>
public sealed class GeneratedClass
{
    public GeneratedClass(Type type, string module, string name, string fullName, Type? baseType,
        (string Name, string Label, Thunk Thunk)[] functions, (string Name, string Label, Thunk Thunk)[] getters,
        (string Name, string Label, Thunk Thunk)[] setters, (string Name, string Label, Thunk Thunk)[] staticGetters,
        (string Name, string Label, Thunk Thunk)[] staticSetters, (string Name, IntPtr Function, int Parameters, bool Returns)[]? fast = null)
    {
        Type = type;
        Module = module;
        Name = name;
        FullName = fullName;
        Base = baseType;
        Functions = functions;
        Getters = getters;
        Setters = setters;
        StaticGetters = staticGetters;
        StaticSetters = staticSetters;
        Fast = fast ?? Array.Empty<(string, IntPtr, int, bool)>();
    }

    public Type Type { get; }
    public string Module { get; }
    public string Name { get; }
    public string FullName { get; }
    public Type? Base { get; }
    public (string Name, string Label, Thunk Thunk)[] Functions { get; }
    public (string Name, string Label, Thunk Thunk)[] Getters { get; }
    public (string Name, string Label, Thunk Thunk)[] Setters { get; }
    public (string Name, string Label, Thunk Thunk)[] StaticGetters { get; }
    public (string Name, string Label, Thunk Thunk)[] StaticSetters { get; }
    public (string Name, IntPtr Function, int Parameters, bool Returns)[] Fast { get; }

    /// <summary>Hands over the registration of <paramref name="type"/>; it is made when a state first registers the type.</summary>
    public static void Add(Type type, Func<GeneratedClass> make) => ClassBinding.AddGenerated(type, () => new ClassBinding(make()));
}
