using Pelloran.Bramble;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>
/// A manager that is a component of a scene object, reachable through <see cref="Instance"/>.
/// A second component of the same singleton type destroys its own scene object when created.
/// </summary>
/// <remarks>Each world has its own instance; a thread with no world sees the one registered last.</remarks>
public class ComponentSingleton<T> : Component where T : Component
{
    private sealed class Slot
    {
        public T? Instance;
    }

    private static Slot SlotOf(EngineState state) => state.Layer<Slot>(_ => new Slot());

    public static T Instance
    {
        get
        {
            var slot = SlotOf(EngineState.Current);
            if (!Registered(slot))
            {
                var world = World.Current ?? throw new InvalidOperationException($"{typeof(T).Name}.Instance asked for with no world running");
                var found = world.FindComponent<T>();
                if (!found.IsAlive())
                {
                    var host = new SceneObject(typeof(T).Name) { HideFlags = HideFlags.HideAndDontSave };
                    found = (T)host.AddComponent(typeof(T));
                }
                slot.Instance = found;
            }
            return slot.Instance!;
        }
    }

    /// <summary>True when a live instance is registered; never creates one.</summary>
    [ScriptHidden]
    public static bool HasInstance => Registered(SlotOf(EngineState.Current));

    // An instance left over from a world that is no longer current (a finished test, a restart) counts as gone.
    private static bool Registered(Slot slot) =>
        slot.Instance.IsAlive() && (World.Current == null || slot.Instance.SceneObject.World == World.Current);

    /// <summary>The creation hook: keeps the host across scene loads and registers the first instance.</summary>
    protected override void Awake()
    {
        SceneObject.DontDestroyOnLoad(SceneObject);
        var slot = SlotOf(SceneObject.World?.Engine ?? EngineState.Current);
        if (Registered(slot) && !ReferenceEquals(slot.Instance, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        slot.Instance = this as T;
        SlotOf(EngineState.Process).Instance = this as T;
    }
}
