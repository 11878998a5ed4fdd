namespace Pelloran.Engine;

/// <summary>A loaded scene: an ordered list of root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    public string Name { get; }
    public World World { get; }
    /// <summary>True for the world's scene of objects kept across loads.</summary>
    public bool IsPersistent { get; }
    public bool IsLoaded { get; internal set; } = true;
    public int Handle { get; }

    internal Scene(World world, string name, bool persistent, int handle)
    {
        World = world; Name = name; IsPersistent = persistent; Handle = handle;
    }

    /// <summary>Root objects, hidden ones left out.</summary>
    public IReadOnlyList<SceneObject> GetRootObjects() =>
        _roots.Where(r => (r.HideFlags & HideFlags.HideInHierarchy) == 0 && !r.IsDestroyed).ToArray();

    internal IReadOnlyList<SceneObject> AllRoots => _roots;

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o)) _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        _roots.Remove(o);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    public override string ToString() => $"Scene({Name})";
}
