using Pelloran.Engine;
using Pelloran.Loomkit;

namespace Pelloran.TestSupport;

/// <summary>
/// A world with the "GameManager" object the shell's managers live on. Managers are added in the
/// order the application registers them (a later one may use an earlier one as it starts) and
/// disposed in reverse; then the world shuts down.
/// </summary>
public sealed class ShellHost : IDisposable
{
    /// <summary>The order <see cref="GameApp"/> registers the managers in (<see cref="ManagerOrder"/>).</summary>
    public static IReadOnlyList<ManagerType> RegistryOrder => ManagerOrder.Types;

    private readonly List<(ManagerType Type, Component Manager)> _added = new();

    public World World { get; }

    public SceneObject GameManager { get; }

    public ShellHost(World? world = null)
    {
        World = world ?? new World();
        GameManager = new SceneObject("GameManager");
    }

    /// <summary>Adds manager <typeparamref name="T"/> as <paramref name="type"/>; one that the application registers before a manager already here is refused.</summary>
    public T Add<T>(ManagerType type) where T : Component, new()
    {
        int at = Order(type);
        foreach (var (other, _) in _added)
        {
            if (other == type) throw new InvalidOperationException($"{type} is added already");
            if (Order(other) > at) throw new InvalidOperationException($"{type} is registered before {other}: add it first");
        }
        var manager = GameManager.AddComponent<T>();
        _added.Add((type, manager));
        return manager;
    }

    private static int Order(ManagerType type)
    {
        int i = ManagerOrder.IndexOf(type);
        return i >= 0 ? i : throw new ArgumentException($"{type} is not one of the registered managers", nameof(type));
    }

    public void Dispose()
    {
        for (int i = _added.Count - 1; i >= 0; i--)
        {
            if (_added[i].Manager is IManager manager && _added[i].Manager.IsAlive()) manager.Dispose();
        }
        _added.Clear();
        World.Shutdown();
    }
}
