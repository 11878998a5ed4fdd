/*
 * Checks how component types get names and how names lead back to types. Some tests go through a
 * world's own table, `world.Engine.Components`, and others through the static `ComponentRegistry`.
 * The nested types supply clashing, abstract and never-registered cases, and tests that make a
 * world shut it down at the end.
 */
namespace Pelloran.Engine.Tests;

/// <summary>Component names come from explicit registration, per assembly and per world; a name never means two types.</summary>
public sealed class ComponentRegistryTests
{
    /// <summary>
    /// Nesting in separate static classes gives two types the same `Name`, "Beacon", but different
    /// `FullName`s, which is what the clash tests need.
    /// </summary>
    public static class North { public sealed class Beacon : Component; }
    public static class South { public sealed class Beacon : Component; }
    public static class East { public sealed class Buoy : Component; }
    public static class West { public sealed class Buoy : Component; }
    public sealed class Unlisted : Component;
    public abstract class Partial : Component;

    [Fact]
    public void Every_concrete_engine_component_is_known_by_its_simple_and_full_name()
    {
        // Offending names are collected rather than asserted one by one, so a failure lists them
        // together. Abstract and open generic types are left out because they cannot be
        // instantiated.
        var missing = typeof(Component).Assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters)
            .Where(t => EngineState.Process.Components.Resolve(t.Name) != t || EngineState.Process.Components.Resolve(t.FullName!) != t)
            .Select(t => t.FullName).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void A_simple_name_that_would_mean_two_types_is_refused()
    {
        var world = new World();
        world.Engine.Components.Register(typeof(North.Beacon));
        world.Engine.Components.Register(typeof(North.Beacon)); // the same type again is fine
        var e = Assert.Throws<InvalidOperationException>(() => world.Engine.Components.Register(typeof(South.Beacon)));
        Assert.Contains("'Beacon' is taken by " + typeof(North.Beacon).FullName, e.Message);
        Assert.Equal(typeof(North.Beacon), world.Engine.Components.Resolve("Beacon"));
        // Under another name it is welcome.
        world.Engine.Components.Register(typeof(South.Beacon), "SouthBeacon");
        Assert.Equal(("SouthBeacon", typeof(South.Beacon)), (world.Engine.Components.NameOf(typeof(South.Beacon)), world.Engine.Components.Resolve("SouthBeacon")));

        // An assembly's list is checked the same way, against every name already known.
        ComponentRegistry.RegisterTypes(typeof(East.Buoy));
        // "Buoy" went to East.Buoy through the static list, and the world's table refuses it for
        // West.Buoy too. "Canvas" fails as an explicit name because an engine component holds it.
        Assert.Throws<InvalidOperationException>(() => ComponentRegistry.RegisterTypes(typeof(West.Buoy)));
        Assert.Throws<InvalidOperationException>(() => world.Engine.Components.Register(typeof(West.Buoy)));
        Assert.Throws<InvalidOperationException>(() => world.Engine.Components.Register(typeof(West.Buoy), "Canvas"));
        world.Shutdown();
    }

    [Fact]
    public void Unregistered_types_are_not_looked_for_and_are_written_by_full_name()
    {
        var world = new World();
        Assert.Null(ComponentRegistry.Resolve(nameof(Unlisted)));
        Assert.Null(ComponentRegistry.Resolve(typeof(Unlisted).FullName!));
        Assert.Equal(typeof(Unlisted).FullName, ComponentRegistry.NameOf(typeof(Unlisted)));
        Assert.Equal("Canvas", ComponentRegistry.NameOf(typeof(Canvas)));
        // Types that can never be a component instance give ArgumentException, while name clashes
        // give InvalidOperationException.
        Assert.Throws<ArgumentException>(() => ComponentRegistry.Register(typeof(Partial)));
        Assert.Throws<ArgumentException>(() => ComponentRegistry.Register(typeof(string)));
        world.Shutdown();
    }
}
