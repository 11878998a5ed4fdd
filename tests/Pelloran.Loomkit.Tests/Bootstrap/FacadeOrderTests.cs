/*
 * Checks that a facade disposes its managers in the order they were added, and that AddManager
 * takes a component that is no IManager while the later Dispose fails on it. The nested managers
 * append their names to the shared static Disposed list, which is emptied before they are added.
 */
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests;

public sealed class FacadeOrderTests
{
    public static readonly List<string> Disposed = new();

    public class FirstManager : ComponentSingleton<FirstManager>, IManager { public void Dispose() => Disposed.Add("first"); }
    public class SecondManager : ComponentSingleton<SecondManager>, IManager { public void Dispose() => Disposed.Add("second"); }
    public class ThirdManager : ComponentSingleton<ThirdManager>, IManager { public void Dispose() => Disposed.Add("third"); }
    public class NotAManager : Component { }

    public sealed class TestFacade : GameFacade<TestFacade>
    {
        /// <summary>
        /// Sets the inherited fields directly, so the test supplies the root object and an empty
        /// manager table itself.
        /// </summary>
        public void Root(SceneObject root) { _gameRoot = root; _managerDic = new(); }
    }

    [Fact]
    public void Dispose_follows_registration_order_and_rejects_a_non_manager()
    {
        var world = new World();
        var facade = new TestFacade();
        facade.Root(new SceneObject("GameManager"));
        Disposed.Clear();
        facade.AddManager<ThirdManager>(ManagerType.GamePoolManager);
        facade.AddManager<FirstManager>(ManagerType.PlatformManager);
        facade.AddManager<SecondManager>(ManagerType.EventManager);
        facade.Dispose();
        // Third, first, second is neither alphabetical nor declaration order, so a sorted disposal
        // would fail here.
        Assert.Equal(new[] { "third", "first", "second" }, Disposed);

        facade.AddManager<NotAManager>(ManagerType.AudioManager);
        Assert.Throws<InvalidCastException>(() => facade.Dispose());
        world.Shutdown();
    }
}
