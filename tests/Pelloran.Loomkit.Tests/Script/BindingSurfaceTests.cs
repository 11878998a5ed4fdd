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
