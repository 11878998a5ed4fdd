using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests.Script;

/// <summary>main.lua's global function Main and the shell's entry component class of the same name live side by side.</summary>
[Collection("static-state")]
public sealed class MainNameTests
{
    [Theory]
    [InlineData(true)]    // the class reaches the scripts after main.lua defined Main
    [InlineData(false)]   // ... or before it
    public void Scripts_reach_the_GameManager_objects_components_while_Main_is_the_entry_function(bool functionFirst)
    {
        using var scope = new LuaHostScope();
        var lua = scope.Host.State!;
        // inactive: the entry component's start-up does not run in this test
        var gm = new SceneObject("EntryHolder");
        gm.SetActive(false);
        gm.AddComponent<global::Main>();
        lua["holder"] = gm;
        const string Define = "function Main() entered = true end";
        const string Reach = """
            local go = holder
            local main = go:GetComponent("Main")
            return tostring(main ~= nil), tostring(Bramble.IsNull(main)), main.SceneObject.Name
            """;
        if (functionFirst) lua.DoString(Define);
        var r = lua.DoString(Reach);
        if (!functionFirst) lua.DoString(Define);
        Assert.Equal(new object?[] { "true", "false", "EntryHolder" }, r);
        Assert.Equal("function", lua.DoString("return type(Main)")[0]);
        Assert.NotNull(lua.GetFunction("Main"));
        // the entry class is not among the registered ones: its object is seen as a Component, and no
        // class table takes the global name
        Assert.Equal("nil", lua.DoString("return type(rawget(_G, 'Pelloran') and Pelloran.Loomkit.Main)")[0]);
    }
}
