using Loomkit.Cli.Pack;
using Pelloran.Engine;

namespace Loomkit.Cli.Tests;

/// <summary>The sample game in game/ packs, and its start-up alert loads with everything it refers to.</summary>
[Collection("static-state")]
public class SampleGameTests : IDisposable
{
    private readonly Scratch _s = new();

    public void Dispose()
    {
        foreach (var b in AssetBundle.AllLoaded) b.Unload(true);
        _s.Dispose();
    }

    private static string GameFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Brackwater.slnx"))) return Path.Combine(dir.FullName, "game");
        throw new InvalidOperationException("the repository root (Brackwater.slnx) is not above the test folder");
    }

    [Fact]
    public void The_sample_game_packs_and_its_alert_template_resolves_across_bundles()
    {
        var result = Packer.Run(new PackOptions { Source = GameFolder(), Output = _s["pkg"] });
        Assert.Contains(result.Files, f => f.Path == "src/code.bytes");
        // The sample trusts the development key, and says so.
        Assert.True(result.UsesDevelopmentKey);
        Assert.Equal(Pelloran.Loomkit.ClientSettings.DefaultUpdatePublicKey, File.ReadAllText(_s["pkg/" + Pelloran.Loomkit.PackageLayout.UpdateKeyFile]).Trim());
        Assert.DoesNotContain(result.Files, f => f.Path == Pelloran.Loomkit.PackageLayout.UpdateKeyFile);
        Assert.Contains(result.Files, f => f.Path == "src/config/language/update_cn.txt");

        var manifest = AssetBundle.LoadFromFile(_s["pkg/res/res"]).LoadAsset<AssetBundleManifest>(AssetBundleManifest.ObjectName)!;
        var deps = manifest.GetAllDependencies("prefabs/defaultalert_update.bundle");
        Assert.Equal(["font/text.bundle", "ui/defaultalert.bundle"], deps);
        foreach (var d in deps) AssetBundle.LoadFromFile(_s["pkg/res/" + d]);
        var alert = AssetBundle.LoadFromFile(_s["pkg/res/prefabs/defaultalert_update.bundle"]).LoadAsset<ObjectTemplate>("DefaultAlert_Update")!;

        var root = alert.Root.Transform;
        foreach (var path in new[] { "Btn_yes", "Txt_Fix_content", "Pnl_button/Btn_confrim", "Pnl_button/Btn_cancel" })
            Assert.NotNull(root.Find(path));
        var text = root.Find("Txt_Fix_content")!.SceneObject.GetComponent<ScreenText>()!;
        Assert.True(text.Font!.Data.AsSpan().StartsWith("ttcf"u8));
        var confirm = root.Find("Pnl_button/Btn_confrim")!.SceneObject.GetComponent<ScreenSprite>()!;
        Assert.Equal(("btn_confirm", new Rect(0, 0, 96, 44)), (confirm.Sprite!.Name, confirm.Sprite.Rect));
        Assert.Equal(new System.Numerics.Vector4(14, 14, 14, 14), confirm.Sprite.Border); // nine-sliced

        var code = AssetBundle.LoadFromFile(_s["pkg/src/code.bytes"]);
        Assert.Contains("DebugManager.Instance:Log(\"Main started\")", code.LoadAsset<TextAsset>("main.bytes")!.Text);
        Assert.Equal(15, File.ReadAllLines(_s["pkg/src/config/language/update_cn.txt"]).Length);
    }
}
