/*
 * Checks that the member list ScriptSurface gives for a fixture type agrees with what a script can
 * reach, by reading the names first and then registering the type in a fresh state and trying the
 * absent names from Lua.
 */
using Pelloran.Bramble.Binding;
using Pelloran.Bramble.Tests.Fixtures;

namespace Pelloran.Bramble.Tests;

public class HiddenMemberTests
{
    private const string T = "Pelloran.Bramble.Tests.Fixtures.Ticket";

    [Fact]
    public void Marked_and_compiler_made_members_are_not_registered_and_the_rest_is()
    {
        var members = ScriptSurface.Of([typeof(Ticket)]).Single().Members.Select(m => m.Name).ToHashSet();
        Assert.Equal(["Label", "New", "Row", "Seat"], members.Order());

        using var t = new TestState();
        t.Lua.Register(typeof(Ticket));
        t.Lua.DoString("k = " + T + ".New('A', 3)");
        Assert.Equal("A3", t.Eval("k:Label()"));
        foreach (var name in new[] { "Secret", "Counter", "Stamp", "Deconstruct", "<Clone>$" })
        {
            // Reading an absent member answers nil without raising, while writing one raises, so
            // the two need different checks.
            Assert.Null(t.Eval("k['" + name + "']"));
            Assert.Equal("field or property '" + name + "' does not exist in " + T, t.ErrorOf("k['" + name + "'] = 1"));
        }
        // the hidden parameterless constructor leaves only the two-argument form
        Assert.Equal("invalid arguments to ctor method: " + T + ".New", t.ErrorOf(T + ".New()"));
    }
}
