/*
 * Looks up scene text on disk at each call without caching, so changed files are seen next time;
 * an absent file gives null.
 */
namespace Pelloran.Engine;

/// <summary>Scene files named "&lt;name&gt;.scene.json" in one folder.</summary>
public sealed class FolderSceneSource : ISceneSource
{
    public string Folder { get; }
    public FolderSceneSource(string folder) { Folder = folder; }

    public string? TryRead(string sceneName)
    {
        var path = Path.Combine(Folder, sceneName + SceneFile.Extension);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }
}
