using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests.Script;

[Collection("static-state")]
public class BindingSurfaceTests
{
    [Fact]
    public void StartupManagerEx_Instance_resolves_through_the_flattened_base()
    {
        using var scope = new LuaHostScope();
        var startup = new SceneObject("Startup").AddComponent<StartupManagerEx>();
        var lua = scope.Host.State!;
        Assert.Same(startup, lua.DoString("return Pelloran.Loomkit.StartupManagerEx.Instance")[0]);
        Assert.Same(startup, lua.DoString("return Pelloran.Loomkit.ComponentSingleton_Pelloran_Loomkit_StartupManager.Instance")[0]);
    }

    [Fact]
    public void Singleton_base_serves_DebugManager_and_its_log()
    {
        using var scope = new LuaHostScope();
        scope.Host.State!.DoString("Pelloran.Loomkit.Singleton_Pelloran_Loomkit_DebugManager.Instance:LogWarning('from script 脚本')");
        Assert.Contains(scope.Lines, l => l.StartsWith("Warning ", StringComparison.Ordinal) && l.EndsWith("   from script 脚本", StringComparison.Ordinal));
    }

    [Fact]
    public void Annotation_file_covers_the_registered_shell_classes()
    {
        LuaBinder.EnsureNames();
        var text = Pelloran.Bramble.LuaAnnotations.Write(LuaBinder.Types);
        Assert.Contains("---@class Pelloran.Loomkit.DebugManager : Pelloran.Loomkit.Singleton_Pelloran_Loomkit_DebugManager\n", text);
        Assert.Contains("---@param message string\nfunction DebugManager:Log(message) end\n", text);
        Assert.Contains("---@class AppConst\n", text);
        Assert.Contains("---@class Pelloran.Loomkit.StartupManagerEx : Pelloran.Loomkit.StartupManager\n", text);
    }
}

[Collection("static-state")]
public class MapBindingTests
{
    [Fact]
    public void Scripts_build_a_map_and_walk_an_npc_through_the_registered_classes()
    {
        using var scope = new LuaHostScope();
        var map = new SceneObject("Map").AddComponent<Map>();
        var lua = scope.Host.State!;
        var file = new MapDataFile { MapWidth = 150, MapHeight = 50, RowNum = 1, ColNum = 3, Cells = [1, 1, 1] };
        lua["mapBytes"] = file.ToBytes();
        var result = lua.DoString("""
            local map = Pelloran.Loomkit.Map.Instance
            map:SetMapData(1, mapBytes, 50, 50)
            local npc = Pelloran.Loomkit.MapNPC.New()
            npc:Init("npc", function(code) arrived = code end)
            map:AddMapObject(npc)
            npc:SetTilePos(0, 0)
            npc:RandomRun(2, 0)
            return map.ColNum, npc.Id, map:GetDirection(0, 0, 1, 0)
            """);
        Assert.Equal(3.0, result[0]);
        Assert.Equal("npc", result[1]);
        Assert.Equal(MapObjectDirection.Right, Enum.ToObject(typeof(MapObjectDirection), Convert.ToInt32(result[2])));
        Assert.Same(map, Map.Instance);
        Assert.Equal(MapObjectState.Run, map.MapObjects[0].State);
    }
}
