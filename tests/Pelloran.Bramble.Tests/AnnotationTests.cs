/*
 * Checks the Lua annotation text that LuaAnnotations.Write makes from a list of fixture types. One
 * test looks for exact lines in the text, the other runs the text in a Lua state to show that it
 * parses and defines what it describes.
 */
using Pelloran.Bramble.Tests.Fixtures;

namespace Pelloran.Bramble.Tests;

public class AnnotationTests
{
    [Fact]
    public void Classes_fields_and_params_are_annotated_with_their_bases()
    {
        // Only Greeter and Calc are passed in, yet the base class is expected too: the writer has
        // to add bases itself.
        var text = LuaAnnotations.Write(new[] { typeof(Greeter), typeof(Calc) });
        Assert.Contains("---@class Pelloran.Bramble.Tests.Fixtures.Greeter : Pelloran.Bramble.Tests.Fixtures.SingletonBase_Pelloran_Bramble_Tests_Fixtures_Greeter\n", text);
        Assert.Contains("---@field Instance Pelloran.Bramble.Tests.Fixtures.Greeter @static, r\n", text);
        Assert.Contains("---@field Total number @rw\n", text);
        Assert.Contains("---@field WriteOnly string @w\n", text);
        Assert.Contains("---@param name string\n---@return string\nfunction Greeter:Hello(name) end\n", text);
        Assert.Contains("---@param b? integer\n", text);
        Assert.Contains("function Calc.Sum(a, b) end\n", text);
        Assert.Contains("function Calc.Transform(fn) end\n", text);
        // the base comes before the class that derives from it
        Assert.True(text.IndexOf("---@class Pelloran.Bramble.Tests.Fixtures.SingletonBase_", StringComparison.Ordinal)
                    < text.IndexOf("---@class Pelloran.Bramble.Tests.Fixtures.Greeter", StringComparison.Ordinal));
    }

    [Fact]
    public void Annotation_file_is_valid_Lua()
    {
        using var lua = new LuaState();
        var text = LuaAnnotations.Write(new[] { typeof(Greeter), typeof(Calc), typeof(Point) });
        // Pelloran is cleared first, so the lookup below can only find tables and functions that
        // the annotation text itself defined.
        lua.DoString("Pelloran = nil " + text.Replace("---@meta", "--"), "annotations");
        Assert.Equal("function", lua.DoString("return type(Pelloran.Bramble.Tests.Fixtures.Greeter.Hello)")[0]);
    }
}
