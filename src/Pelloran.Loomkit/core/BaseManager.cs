namespace Pelloran.Loomkit;

/// <summary>Base of the resource, scene and script managers; adds nothing to the component singleton.</summary>
public class BaseManager<T> : ComponentSingleton<T> where T : Pelloran.Engine.Component
{
}
