/*
 * Adds two managers to a ShellHost, provokes three refused adds, then disposes the host and checks
 * that the managers went in reverse order and that its world was shut down.
 */
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests;

public sealed class ShellHostTests
{
    private readonly List<string> _disposed = new();

    /// <summary>
    /// Gone is null until the test assigns it, after Add has returned the instance, so Dispose must
    /// cope with null and a refused instance records nothing.
    /// </summary>
    public class Early : ComponentSingleton<Early>, IManager { public Action? Gone; public void Dispose() => Gone?.Invoke(); }
    public class Late : ComponentSingleton<Late>, IManager { public Action? Gone; public void Dispose() => Gone?.Invoke(); }

    [Fact]
    public void Managers_go_on_in_registry_order_and_are_disposed_in_reverse()
    {
        var host = new ShellHost();
        host.Add<Early>(ManagerType.EventManager).Gone = () => _disposed.Add("early");
        host.Add<Late>(ManagerType.ResourceManager).Gone = () => _disposed.Add("late");
        Assert.Same(host.GameManager, SceneObject.Find("GameManager"));

        Assert.Throws<InvalidOperationException>(() => host.Add<TimerManager>(ManagerType.TimerManager));
        Assert.Throws<InvalidOperationException>(() => host.Add<Late>(ManagerType.ResourceManager));
        Assert.Throws<ArgumentException>(() => host.Add<Late>(ManagerType.DebugManager));

        host.Dispose();
        Assert.Equal(["late", "early"], _disposed);
        Assert.True(host.World.IsShutDown);
    }
}
