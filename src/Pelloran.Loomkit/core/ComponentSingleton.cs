using Pelloran.Bramble;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>
/// A manager that is a component of a scene object, reachable through <see cref="Instance"/>.
/// A second component of the same singleton type destroys its own scene object when created.
/// </summary>
public class ComponentSingleton<T> : Component where T : Component
{
    private static T? _instance;

    public static T Instance
    {
        get
        {
            if (!Registered)
            {
                var world = World.Current ?? throw new InvalidOperationException($"{typeof(T).Name}.Instance asked for with no world running");
                _instance = world.FindComponent<T>();
                if (!_instance.IsAlive())
                {
                    var host = new SceneObject(typeof(T).Name) { HideFlags = HideFlags.HideAndDontSave };
                    _instance = (T)host.AddComponent(typeof(T));
                }
            }
            return _instance!;
        }
    }

    /// <summary>True when a live instance is registered; never creates one.</summary>
    [ScriptHidden]
    public static bool HasInstance => Registered;

    // An instance left over from a world that is no longer current (a finished test, a restart) counts as gone.
    // Worker threads have no current world; they see the registered instance.
    private static bool Registered =>
        _instance.IsAlive() && (World.Current == null || _instance.SceneObject.World == World.Current);

    /// <summary>The creation hook: keeps the host across scene loads and registers the first instance.</summary>
    protected override void Awake()
    {
        SceneObject.DontDestroyOnLoad(SceneObject);
        if (Registered && !ReferenceEquals(_instance, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        _instance = this as T;
    }
}
