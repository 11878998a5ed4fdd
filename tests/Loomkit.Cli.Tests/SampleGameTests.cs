/*
 * Packs the real sample game into a scratch folder and opens the resulting bundles the way a
 * client would. One test follows the start-up alert through the manifest and its dependencies to
 * its font and sprites. The other loads the city map into a Map component and compares its
 * blocking cells, buildings and paths with the layers text packed beside it. Both check exact
 * names and counts, so editing the sample game can call for changes here.
 */
using Loomkit.Cli.Pack;
using Pelloran.Loomkit;
using Pelloran.Engine;

namespace Loomkit.Cli.Tests;

/// <summary>The sample game in game/ packs, and its start-up alert loads with everything it refers to.</summary>
public class SampleGameTests : IDisposable
{
    // First, so that the bundles the packer opens are this test's alone.
    private readonly BundleScope _bundles = new();
    /// <summary>
    /// xUnit makes a new instance for each test, so the two tests pack into separate folders.
    /// </summary>
    private readonly Scratch _s = new();

    /// <summary>
    /// The bundles are released before the scratch folder that holds the files they were loaded
    /// from.
    /// </summary>
    public void Dispose()
    {
        _bundles.Dispose();
        _s.Dispose();
    }

    /// <summary>
    /// Walks up from the test binaries until a folder holds Brackwater.slnx and returns the game
    /// folder beside it. Running out of parents throws, so a wrong location does not show up later
    /// as a confusing pack error.
    /// </summary>
    internal static string GameFolder()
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
        // The key file is written into the package, yet the next check wants it absent from the
        // file list, so code that reads the list must not expect to find it there.
        Assert.Equal(Pelloran.Loomkit.ClientSettings.DefaultUpdatePublicKey, File.ReadAllText(_s["pkg/" + Pelloran.Loomkit.PackageLayout.UpdateKeyFile]).Trim());
        Assert.DoesNotContain(result.Files, f => f.Path == Pelloran.Loomkit.PackageLayout.UpdateKeyFile);
        Assert.Contains(result.Files, f => f.Path == "src/config/language/update_cn.txt");

        // The manifest lies in a bundle named like its folder, res/res, and has to be read first:
        // it tells which bundles the alert needs.
        var manifest = AssetBundle.LoadFromFile(_s["pkg/res/res"]).LoadAsset<AssetBundleManifest>(AssetBundleManifest.ObjectName)!;
        var deps = manifest.GetAllDependencies("prefabs/defaultalert_update.bundle");
        Assert.Equal(["font/text.bundle", "ui/defaultalert.bundle"], deps);
        // Loaded before the alert is used, since its font and button sprite lie in these bundles
        // and the checks below need both references resolved.
        foreach (var d in deps) AssetBundle.LoadFromFile(_s["pkg/res/" + d]);
        var alert = AssetBundle.LoadFromFile(_s["pkg/res/prefabs/defaultalert_update.bundle"]).LoadAsset<ObjectTemplate>("DefaultAlert_Update")!;

        var root = alert.Root.Transform;
        // The node names, Btn_confrim included, must match the template's spelling exactly, as
        // Find goes by name.
        foreach (var path in new[] { "Btn_yes", "Txt_Fix_content", "Pnl_button/Btn_confrim", "Pnl_button/Btn_cancel" })
            Assert.NotNull(root.Find(path));
        var text = root.Find("Txt_Fix_content")!.SceneObject.GetComponent<ScreenText>()!;
        // ttcf is the tag that opens a TrueType collection, so this shows that real font data
        // arrived and not just a named reference.
        Assert.True(text.Font!.Data.AsSpan().StartsWith("ttcf"u8));
        var confirm = root.Find("Pnl_button/Btn_confrim")!.SceneObject.GetComponent<ScreenSprite>()!;
        Assert.Equal(("btn_confirm", new Rect(0, 0, 96, 44)), (confirm.Sprite!.Name, confirm.Sprite.Rect));
        Assert.Equal(new System.Numerics.Vector4(14, 14, 14, 14), confirm.Sprite.Border); // nine-sliced

        var code = AssetBundle.LoadFromFile(_s["pkg/src/code.bytes"]);
        Assert.Contains("DebugManager.Instance:Log(\"Main started\")", code.LoadAsset<TextAsset>("main.bytes")!.Text);
        Assert.Equal(15, File.ReadAllLines(_s["pkg/src/config/language/update_cn.txt"]).Length);
    }

    [Fact]
    public void The_city_map_is_imported_while_packing_with_its_layers_buildings_and_spawns()
    {
        Packer.Run(new PackOptions { Source = GameFolder(), Output = _s["pkg"] });
        var bundle = AssetBundle.LoadFromFile(_s["pkg/res/map.bundle"]);
        var data = bundle.LoadAsset<TextAsset>("city")!.Bytes;
        var layers = System.Text.Json.Nodes.JsonNode.Parse(bundle.LoadAsset<TextAsset>("city_layers")!.Text)!;
        // The tilesets' pictures went in through the import, once each, and the map source is not a text asset.
        Assert.Equal(8, bundle.LoadAssetWithSubAssets("city_ground").OfType<Sprite>().Count());
        Assert.DoesNotContain(bundle.GetAllAssetNames(), n => n.Contains("tmx", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(["ground", "decor", "kinds"], layers["layers"]!.AsArray().Select(l => (string)l!["name"]!));
        // Index 2 is kinds, the last of the names checked above; it has to stay hidden when drawn.
        Assert.False((bool)layers["layers"]![2]!["visible"]!);

        var world = new World();
        try
        {
            var map = new SceneObject("Map").AddComponent<Pelloran.Loomkit.Map>();
            map.SetMapData(1, data, 50, 50);
            // 32 columns × 50 = 1600 and 20 rows × 50 = 1000.
            Assert.Equal((32, 20, 1600f, 1000f), (map.ColNum, map.RowNum, map.MapWidth, map.MapHeight));
            var buildings = map.GetBuildingList();
            Assert.Equal(["map:house_shop", "map:house_smithy", "map:house_inn", "map:house_home"], buildings.Select(b => b.ResPath));
            // Every building's picture is in the bundle, and its rectangle blocks the cells it covers.
            var rects = layers["objects"]!.AsArray().Single(l => (string)l!["name"]! == "buildings")!["objects"]!.AsArray();
            foreach (var b in buildings)
            {
                // Cuts off the map: prefix, so map:house_shop looks up the sprite house_shop.
                Assert.NotNull(bundle.LoadAsset<Sprite>(b.ResPath["map:".Length..]));
                // Map data and layers text are joined by object id; Single throws if a building
                // has no rectangle or more than one.
                var o = rects.Single(r => (int)r!["id"]! == b.Id)!;
                // The rectangle is in map pixels and the cells are 50 wide, so a width of 150
                // would be 3 cells. The division is on integers and drops a remainder.
                int w = (int)(double)o["width"]! / 50, h = (int)(double)o["height"]! / 50;
                for (int y = b.Y; y < b.Y + h; y++)
                    for (int x = b.X; x < b.X + w; x++)
                        Assert.Equal(TileMask.HINDER, map.GetTileMask(x, y));
                // b.Y is the top row, so b.Y + h is the first row below the building.
                Assert.NotEqual(TileMask.HINDER, map.GetTileMask(b.X, b.Y + h));   // the street before its door
            }
            Assert.Equal(TileMask.HINDER, map.GetTileMask(0, 0));    // the town wall
            Assert.Equal(TileMask.SHADOW, map.GetTileMask(3, 1));    // under a tree

            // The hero reaches every NPC's spawn from its own, and no path crosses a blocked cell.
            var spawns = layers["objects"]!.AsArray().Single(l => (string)l!["name"]! == "spawns")!["objects"]!.AsArray();
            var hero = spawns.Single(o => (string)o!["type"]! == "hero")!;
            var npcs = spawns.Where(o => (string)o!["type"]! == "npc").ToList();
            Assert.Equal(4, npcs.Count);
            foreach (var n in npcs)
            {
                var path = map.FindPath((int)hero["cellX"]!, (int)hero["cellY"]!, (int)n!["cellX"]!, (int)n["cellY"]!, false);
                Assert.NotNull(path);
                // The path ends on the target cell itself, not beside it.
                Assert.Equal(((int)n["cellX"]!, (int)n["cellY"]!), (path![^1].x, path[^1].y));
                // Checks the cells one by one, as reaching the target does not show that the way
                // there was free.
                Assert.All(path, c => Assert.NotEqual(TileMask.HINDER, c.mask));
            }
        }
        finally { world.Shutdown(); }
    }
}
