/*
 * Exercises GameObjectPool alone and then under GamePoolManager, using copies of a small "Item"
 * template with an "Icon" child. Copies wait inactive under a root transform, Pop activates one
 * and Push returns it, last in, first out. Where the root is supplied matters: SetParent fills the
 * pool, while the constructor argument leaves it empty. The tests watch the children of _root, the
 * captured warnings and, after a frame, which objects are still alive.
 */
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests;

public sealed class GameObjectPoolTests : IDisposable
{
    /// <summary>
    /// Ends with the pool name that the tests pass in, so a warning from a pool of another name
    /// would not be counted.
    /// </summary>
    private const string EmptyWarning = "GameObjectPool Error: 没有可用的对象缓存！items";

    /// <summary>
    /// Field initialisers run before the constructor body, so the world and the console capture
    /// exist before the first scene object is made.
    /// </summary>
    private readonly World _world = new();
    private readonly ConsoleLines _console = new();
    private readonly ObjectTemplate _template;
    private readonly Transform _root;

    public GameObjectPoolTests()
    {
        var item = SceneObject.CreateDetached("Item");
        SceneObject.CreateChild("Icon", item.Transform);
        _template = new ObjectTemplate(item);
        _root = new SceneObject("PoolRoot").Transform;
    }

    public void Dispose()
    {
        _world.Shutdown();
        _console.Dispose();
    }

    /// <summary>
    /// Compares the end of the line only, after three spaces, so whatever the logger puts in front
    /// of the message does not matter.
    /// </summary>
    private int Warnings(string message) =>
        _console.All.Count(l => l.Level == LogLevel.Warning && l.Text.EndsWith("   " + message, StringComparison.Ordinal));

    /// <summary>
    /// Passes no root to the constructor and sets it afterwards, since SetParent is the call that
    /// creates the initCount copies. Filled(3) therefore leaves three inactive children under
    /// _root.
    /// </summary>
    private GameObjectPool Filled(int initCount, int maxSize = 10)
    {
        var pool = new GameObjectPool("items", _template, initCount, maxSize, null);
        pool.SetParent(_root);
        return pool;
    }

    [Fact]
    public void A_filled_pool_hands_out_its_copies_last_made_first_then_makes_new_ones_with_a_warning()
    {
        var pool = Filled(3);
        // Copied to an array now, because popping changes the sibling order and a live query would
        // no longer give the order of creation.
        var made = _root.Children.Select(t => t.SceneObject).ToArray();
        Assert.Equal(3, made.Length);
        Assert.All(made, o => Assert.False(o.ActiveSelf));
        Assert.All(made, o => Assert.Equal("Icon", Assert.Single(o.Transform.Children).Name));

        var popped = new[] { pool.Pop(), pool.Pop(), pool.Pop() };
        Assert.Equal(made.Reverse(), popped);
        Assert.Equal(0, Warnings(EmptyWarning));

        var extra = pool.Pop();
        Assert.NotNull(extra);
        Assert.DoesNotContain(extra, made);
        Assert.Same(_root, extra.Transform.Parent);
        Assert.True(extra.ActiveInHierarchy);
        Assert.Equal(1, Warnings(EmptyWarning));
    }

    [Fact]
    public void A_pushed_copy_comes_back_active_and_first_among_its_siblings()
    {
        // Traced: the children start as [c0, c1] and Pop returns c1. Once it has moved away c0
        // stands alone, so Push appends c1 at index 1, and the next Pop moves it to index 0.
        var pool = Filled(2);
        var copy = pool.Pop()!;
        var elsewhere = new SceneObject("List").Transform;
        copy.Transform.SetParent(elsewhere, false);

        pool.Push(copy);
        Assert.False(copy.ActiveSelf);
        Assert.Same(_root, copy.Transform.Parent);
        Assert.Equal(1, copy.Transform.GetSiblingIndex());

        Assert.Same(copy, pool.Pop());
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(0, copy.Transform.GetSiblingIndex());
    }

    [Fact]
    public void A_copy_left_under_an_inactive_parent_is_brought_back_under_the_pool_root()
    {
        var pool = Filled(1);
        var copy = _root.GetChild(0).SceneObject;
        var hidden = new SceneObject("Hidden");
        hidden.SetActive(false);
        // The copy is moved while the pool still counts it as available. Setting it active would
        // not be enough here, as an inactive parent keeps ActiveInHierarchy false; Pop has to
        // reparent it too.
        copy.Transform.SetParent(hidden.Transform, false);

        Assert.Same(copy, pool.Pop());

        Assert.Same(_root, copy.Transform.Parent);
        Assert.True(copy.ActiveInHierarchy);
    }

    [Fact]
    public void Without_a_root_pop_warns_and_answers_null()
    {
        // An initial count of 3 creates nothing until there is a root, so Pop has neither a stored
        // copy nor a place to put a new one.
        var pool = new GameObjectPool("items", _template, 3, 10, null);

        Assert.Null(pool.Pop());
        Assert.Equal(1, Warnings("AddObjectToPool Warning:parent is null:items"));
    }

    [Fact]
    public void A_pool_given_a_root_but_never_filled_makes_copies_on_demand()
    {
        // Same counts as above but with the root in the constructor. The initial 3 is not
        // honoured: both pops find the pool empty, warn and create one copy each, giving two
        // children instead of three.
        var pool = new GameObjectPool("items", _template, 3, 10, _root);

        var first = pool.Pop();
        var second = pool.Pop();

        Assert.NotSame(first, second);
        Assert.Equal(2, Warnings(EmptyWarning));
        Assert.Equal(2, _root.ChildCount);
    }

    [Fact]
    public void Pushing_more_copies_than_the_maximum_keeps_them_all()
    {
        // The maximum of 2 does not limit Push: five go in, five are available, and all come back
        // in reverse order without an empty-pool warning.
        var pool = new GameObjectPool("items", _template, 0, 2, _root);
        var copies = Enumerable.Range(0, 5).Select(_ => SceneObject.Instantiate(_template)).ToArray();

        foreach (var c in copies) pool.Push(c);

        Assert.Equal(5, pool.AvailableCount);
        Assert.Equal(copies.Reverse(), Enumerable.Range(0, 5).Select(_ => pool.Pop()));
        Assert.Equal(0, Warnings(EmptyWarning));
    }

    [Fact]
    public void Reset_and_a_new_root_forget_the_copies_without_destroying_them()
    {
        var pool = Filled(2);
        var first = _root.Children.Select(t => t.SceneObject).ToArray();

        pool.Reset();
        Assert.Equal(0, pool.AvailableCount);
        var newRoot = new SceneObject("Other").Transform;
        // A new root triggers the filling again, with the initial count of 2, so the available
        // copies are new ones and the old pair stays under the old root.
        pool.SetParent(newRoot);
        // Destruction may take effect only when a frame runs, so the survival check would prove
        // little without one.
        _world.RunFrame(0.02f);

        Assert.All(first, o => Assert.True(o.IsAlive()));
        Assert.Equal(2, newRoot.ChildCount);
        Assert.Equal(2, pool.AvailableCount);
        Assert.DoesNotContain(pool.Pop(), first);
    }

    [Fact]
    public void The_manager_keeps_pools_by_name_refuses_a_taken_name_and_removes_without_disposing()
    {
        var manager = new SceneObject("GameManager").AddComponent<GamePoolManager>();
        manager.Init();
        var pool = Filled(2);
        var other = new GameObjectPool("other", _template, 0, 1, _root);

        manager.AddPool("items", pool);
        // The failed call must also leave the first pool registered, which the next line confirms.
        Assert.Throws<ArgumentException>(() => manager.AddPool("items", other));
        Assert.Same(pool, manager.GetPool("items"));

        manager.RemovePool("items");
        manager.RemovePool("never added");
        _world.RunFrame(0.02f);
        Assert.Null(manager.GetPool("items"));
        Assert.Equal(2, pool.AvailableCount);
        Assert.All(_root.Children, t => Assert.True(t.SceneObject.IsAlive()));
    }

    [Fact]
    public void Disposing_the_manager_destroys_pooled_copies_but_not_handed_out_ones()
    {
        var manager = new SceneObject("GameManager").AddComponent<GamePoolManager>();
        manager.Init();
        var pool = Filled(3);
        manager.AddPool("items", pool);
        var out1 = pool.Pop()!;
        var pooled = _root.Children.Select(t => t.SceneObject).Where(o => o != out1).ToArray();
        // Taken out from under the pool root, so the handed-out copy no longer shares a parent
        // with the pooled ones when the manager is disposed.
        out1.Transform.SetParent(null, false);

        manager.Dispose();
        _world.RunFrame(0.02f);

        Assert.All(pooled, o => Assert.False(o.IsAlive()));
        Assert.True(out1.IsAlive());
        Assert.Null(manager.GetPool("items"));
        // The pool itself was disposed, not just dropped from the manager: it makes no replacement
        // copy, although a live pool with a root would.
        Assert.Null(pool.Pop());
    }
}
