namespace Pelloran.Engine;

/// <summary>
/// Loads scenes by name from its sources. A load replaces the active scene: objects kept across loads
/// stay, the old scene's objects are destroyed and <see cref="SceneUnloaded"/> is raised, then the new
/// scene's objects wake and <see cref="SceneLoaded"/> is raised.
/// </summary>
public sealed class SceneLoader
{
    private readonly World _world;
    private readonly List<ISceneSource> _sources = new();
    private readonly Queue<SceneLoadOperation> _queue = new();

    internal SceneLoader(World world) { _world = world; }

    public event Action<Scene>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Resolves asset references inside scene files; set by the asset layer.</summary>
    public IAssetResolver? Assets { get; set; }

    public void AddSource(ISceneSource source) => _sources.Insert(0, source);

    public bool Exists(string name) => _sources.Any(s => s.TryRead(name) != null);

    /// <summary>Loads over the next frames; progress runs from 0 to 1 and the operation completes when the scene is active.</summary>
    public SceneLoadOperation LoadAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        _queue.Enqueue(op);
        return op;
    }

    /// <summary>Loads at once. Raises the same notices as an asynchronous load.</summary>
    public Scene Load(string name)
    {
        var text = Read(name) ?? throw new InvalidOperationException($"scene '{name}' was not found in any scene source");
        var roots = SceneFile.Read(text, name, Assets);
        return Activate(name, roots);
    }

    private string? Read(string name)
    {
        foreach (var s in _sources)
        {
            var t = s.TryRead(name);
            if (t != null) return t;
        }
        return null;
    }

    /// <summary>One step of the oldest pending load per frame: find, parse, then activate.</summary>
    internal void Advance()
    {
        if (_queue.Count == 0) return;
        var op = _queue.Peek();
        try
        {
            switch (op.Stage)
            {
                case 0:
                    op.Text = Read(op.SceneName);
                    if (op.Text == null) throw new InvalidOperationException($"scene '{op.SceneName}' was not found in any scene source");
                    op.SetProgress(0.3f);
                    op.Stage = 1;
                    return;
                case 1:
                    op.Roots = SceneFile.Read(op.Text!, op.SceneName, Assets);
                    op.Text = null;
                    op.SetProgress(0.9f);
                    op.Stage = 2;
                    return;
                default:
                    _queue.Dequeue();
                    op.Scene = Activate(op.SceneName, op.Roots!);
                    op.Complete();
                    return;
            }
        }
        catch (Exception e)
        {
            _queue.Dequeue();
            EngineConsole.Error($"loading scene '{op.SceneName}' failed: {e.Message}");
            op.Complete(e.Message);
        }
    }

    private Scene Activate(string name, List<SceneObject> roots)
    {
        var scene = _world.ReplaceActiveScene(name, s =>
        {
            foreach (var r in roots)
            {
                s.AddRoot(r);
                r.SetSceneRecursive(s);
            }
            SceneObject.ActivateRoots(roots);
        });
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    internal void RaiseUnloaded(Scene s) => SceneUnloaded?.Invoke(s);
}
