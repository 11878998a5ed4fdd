namespace Pelloran.Engine;

/// <summary>Scene files held in memory by name, e.g. scenes built into the player.</summary>
public sealed class MemorySceneSource : ISceneSource
{
    private readonly Dictionary<string, string> _scenes = new();

    public void Add(string sceneName, string sceneFileText) => _scenes[sceneName] = sceneFileText;

    public string? TryRead(string sceneName) => _scenes.TryGetValue(sceneName, out var t) ? t : null;
}
