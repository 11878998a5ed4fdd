namespace Pelloran.Engine;

/// <summary>
/// Component names for scene and template files. Each assembly registers its component types
/// once with <see cref="RegisterTypes"/> (the engine's own are known from the start); extra
/// names go to the current world (<see cref="ComponentTypes"/>; with no world, the process's).
/// </summary>
public static class ComponentRegistry
{
    /// <summary>Registers an assembly's component types for every world; a simple name two types share is refused.</summary>
    public static void RegisterTypes(params IEnumerable<Type> types) => EngineState.Process.Components.Add(types);

    public static void Register(Type type, string? name = null) => EngineState.Current.Components.Register(type, name);

    public static void Register<T>(string? name = null) where T : Component => Register(typeof(T), name);

    /// <summary>The name written into files for <paramref name="type"/>.</summary>
    public static string NameOf(Type type) => EngineState.Current.Components.NameOf(type);

    public static Type? Resolve(string name) => EngineState.Current.Components.Resolve(name);
}
