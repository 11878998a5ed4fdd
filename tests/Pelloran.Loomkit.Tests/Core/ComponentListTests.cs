/*
 * Finds the concrete component types in the shell's assembly by reflection and expects
 * LoomkitComponents.Types to hold them all, so a new component left off the list fails here.
 */
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests;

public sealed class ComponentListTests
{
    [Fact]
    public void Every_concrete_shell_component_is_in_the_shells_list()
    {
        var missing = typeof(LoomkitComponents).Assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters)
            .Except(LoomkitComponents.Types)
            .Select(t => t.FullName).ToList();
        Assert.Empty(missing);
        LoomkitComponents.Register(); // again: nothing more, nothing refused
        // Lookup uses the short type name, so two listed types with the same name in different
        // namespaces couldn't both pass.
        Assert.All(LoomkitComponents.Types, t => Assert.Equal(t, ComponentRegistry.Resolve(t.Name)));
    }
}
