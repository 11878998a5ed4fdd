using Bramble.Gen;
using Pelloran.Bramble;
using Pelloran.Bramble.Tests.Fixtures;

namespace Loomkit.Cli.Tests;

/// <summary>The annotation writer over the binding layer's fixture classes (their sources linked from its tests).</summary>
public class AnnotationTests
{
    private static string Annotations(params Type[] types) => AnnotationWriter.Write(ScriptApi.Build(types), "gen");

    [Fact]
    public void Classes_fields_and_params_are_annotated_with_their_bases()
    {
        var text = Annotations(typeof(Greeter), typeof(Calc));
        Assert.Contains("---@class Pelloran.Bramble.Tests.Fixtures.Greeter : Pelloran.Bramble.Tests.Fixtures.SingletonBase_Pelloran_Bramble_Tests_Fixtures_Greeter\n", text);
        Assert.Contains("---@field Instance Pelloran.Bramble.Tests.Fixtures.Greeter # static, read-only\n", text);
        Assert.Contains("---@field Total number # read-write\n", text);
        Assert.Contains("---@field WriteOnly string # write-only\n", text);
        Assert.Contains("---@param name string\n---@return string\nfunction Pelloran.Bramble.Tests.Fixtures.Greeter:Hello(name) end\n", text);
        Assert.Contains("---@param b? integer\n", text);
        Assert.Contains("function Pelloran.Bramble.Tests.Fixtures.Calc.Sum(a, b) end\n", text);
        // the nested delegate: its converter takes a typed callback and returns the declared alias
        Assert.Contains("---@param fn fun(x: integer): integer\n---@return Pelloran.Bramble.Tests.Fixtures.Calc_Transform\nfunction Pelloran.Bramble.Tests.Fixtures.Calc.Transform(fn) end\n", text);
        Assert.Contains("---@alias Pelloran.Bramble.Tests.Fixtures.Calc_Transform fun(x: integer): integer\n", text);
        // callbacks are typed by their delegate, whether nested or the framework's
        Assert.Contains("---@param t fun(x: integer): integer\n---@param x integer\n---@return integer\nfunction Pelloran.Bramble.Tests.Fixtures.Calc:Apply(t, x) end\n", text);
        Assert.Contains("---@param f fun(arg: integer): integer\n", text);
        // overloads: the longest is the signature, the others overloads
        Assert.Contains("---@param x number\n---@param y number\n---@return number\n---@overload fun(x: number): number\nfunction Pelloran.Bramble.Tests.Fixtures.Calc:Add(x, y) end\n", text);
        // the other constructors are overloads of New
        Assert.Contains("---@overload fun(start: number): Pelloran.Bramble.Tests.Fixtures.Calc\n", text);
        // the base comes before the class that derives from it
        Assert.True(text.IndexOf("---@class Pelloran.Bramble.Tests.Fixtures.SingletonBase_", StringComparison.Ordinal)
                    < text.IndexOf("---@class Pelloran.Bramble.Tests.Fixtures.Greeter", StringComparison.Ordinal));
    }

    [Fact]
    public void Annotation_file_is_valid_Lua()
    {
        using var lua = new LuaState();
        var text = Annotations(typeof(Greeter), typeof(Calc), typeof(Point));
        lua.DoString("Pelloran = nil " + text.Replace("---@meta", "--"), "annotations");
        Assert.Equal("function", lua.DoString("return type(Pelloran.Bramble.Tests.Fixtures.Greeter.Hello)")[0]);
    }
}
