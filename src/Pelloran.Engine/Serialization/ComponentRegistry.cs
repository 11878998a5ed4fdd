namespace Pelloran.Engine;

/// <summary>The current world's component names (<see cref="ComponentTypes"/>; with no world, the process's).</summary>
public static class ComponentRegistry
{
    public static void Register(Type type, string? name = null) => EngineState.Current.Components.Register(type, name);

    public static void Register<T>(string? name = null) where T : Component => Register(typeof(T), name);

    /// <summary>The name written into files for <paramref name="type"/>.</summary>
    public static string NameOf(Type type) => EngineState.Current.Components.NameOf(type);

    public static Type? Resolve(string name) => EngineState.Current.Components.Resolve(name);
}
