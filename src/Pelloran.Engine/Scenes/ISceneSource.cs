namespace Pelloran.Engine;

/// <summary>Somewhere scene files can be found by name: a folder, memory, or (later) asset bundles.</summary>
public interface ISceneSource
{
    /// <summary>The scene file's text, or null when this source has no scene of that name.</summary>
    string? TryRead(string sceneName);
}
