/*
 * Checks that numeric C# constants and enumeration members reach scripts unchanged, by full type
 * name or through global enum tables. Each case opens a fresh state, registers or opens what it
 * needs, then evaluates a Lua expression.
 */
using Pelloran.Bramble.Tests.Fixtures;

namespace Pelloran.Bramble.Tests;

public class ConstantTests
{
    [Theory]
    [InlineData("Pelloran.Bramble.Tests.Fixtures.Shade.Light", 2.0)]
    [InlineData("Pelloran.Bramble.Tests.Fixtures.Shade.Dark", -7.0)]
    [InlineData("Pelloran.Bramble.Tests.Fixtures.Calc.Answer", 42.0)]
    public void Enum_members_and_constants_read_as_their_numbers(string expr, double expected)
    {
        using var t = new TestState();
        t.Lua.Register(typeof(Shade));
        Assert.Equal(expected, t.Eval(expr));
    }

    // a marked enumeration of the assembly, and one of another assembly named by the registrations class
    [Theory]
    [InlineData("Shade", "Dark=-7,Light=2")]
    [InlineData("Weekday", "Friday=5,Monday=1,Saturday=6,Sunday=0,Thursday=4,Tuesday=2,Wednesday=3")]
    public void A_script_enum_is_a_global_table_of_its_member_names_and_numbers(string table, string expected)
    {
        using var t = new TestState();
        FixtureBindings.OpenEnums(t.Lua);
        // Lua's pairs gives no fixed order, so the names are sorted before their numbers are
        // joined on. Shade gives "Dark=-7,Light=2"; an extra or missing member changes the text
        // and fails the case.
        var text = t.Lua.DoString($@"
            local names = {{}}
            for k in pairs({table}) do names[#names + 1] = k end
            table.sort(names)
            for i, k in ipairs(names) do names[i] = k .. '=' .. {table}[k] end
            return table.concat(names, ',')")[0];
        Assert.Equal(expected, text);
    }
}
