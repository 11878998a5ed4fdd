namespace Pelloran.Engine;

/// <summary>A scene load under way; done when the scene has replaced the active one.</summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    public string SceneName { get; }
    public Scene? Scene { get; internal set; }
    internal int Stage;
    internal string? Text;
    internal List<SceneObject>? Roots;

    internal SceneLoadOperation(string name) { SceneName = name; }
}
