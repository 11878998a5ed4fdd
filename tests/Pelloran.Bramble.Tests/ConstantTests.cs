/*
 * Checks that enum members and C# constants reach scripts as plain numbers under their full path,
 * including a negative member of an enum whose underlying type is short.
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
}
