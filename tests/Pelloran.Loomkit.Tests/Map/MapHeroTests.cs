/*
 * Tests heroes and NPCs on a small map of six by three cells, from movement and animation to
 * titles, skins, script callbacks and taps. The constructor sets up a camera, the map layers and
 * the map data; Hero then puts a character on cell (0,0). Most tests give an order, let the
 * UiHarness run frames until a state is reached, and read the result through Playing or from Lua
 * tables that the callbacks fill. The map and the harness share one world, which Dispose tears
 * down through the harness.
 */
using System.Numerics;
using System.Text;
using Pelloran.Bramble;
using Pelloran.TestSupport;
using Pelloran.Engine;
using Pelloran.Loomkit.Tests.UI;

namespace Pelloran.Loomkit.Tests.Maps;

public class MapHeroTests : IDisposable
{
    private readonly UiHarness _ui = new();
    private readonly Loomkit.Map _map;

    public MapHeroTests()
    {
        // The camera comes before Layers, which hands Camera.Main to the map. At distance 10 it
        // shows 7.5 units of height, and the world and screen positions in the tests rest on that.
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().FieldOfView = Camera.FieldOfViewForHeight(7.5f, 10f);
        _map = new SceneObject("Map").AddComponent<Loomkit.Map>();
        Layers();
        _map.SetMapData(1, Grids.File(
        [
            "....ss",
            "......",
            ".#....",
        ]).ToBytes(), 50, 50);
    }

    /// <summary>
    /// Also called again after a scene change, since the layers and the camera held by the map go
    /// away with the old scene.
    /// </summary>
    private void Layers()
    {
        var layer = new SceneObject("MapLayer");
        var tiles = SceneObject.CreateChild("TileLayer", layer.Transform);
        SceneObject.CreateChild("Canvas", tiles.Transform);
        _map.Init(new Holder(Camera.Main!), layer, layer, SceneObject.CreateChild("ElementLayer", layer.Transform), tiles, false);
    }

    /// <summary>
    /// Returns the camera it was built with and looks nothing up, so a new camera needs a new
    /// Holder.
    /// </summary>
    private sealed class Holder(Camera c) : ICamera
    {
        public Camera? GetCamera() => c;
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The hero joins the map before it gets a tile position, as the position is worked out from
    /// the map. Pass false for skin when the test loads one itself.
    /// </summary>
    private MapHero Hero(string id = "hero", bool skin = true)
    {
        var h = new MapHero();
        h.Init(id);
        _map.AddMapObject(h);
        h.SetTilePos(0, 0);
        if (skin) h.ApplySkin(SkeletonFixture.Asset(SkeletonFixture.Json("hero_atlas", "wave")), "stand", MapObjectDirection.Down);
        return h;
    }

    /// <summary>
    /// Gives null while there is no skin or nothing plays on track 0, so a wait or a comparison can
    /// use it at any time.
    /// </summary>
    private static string? Playing(MapHero h) => h.SkeletonAni?.AnimationState?.GetCurrent(0)?.Animation.Name;

    [Fact]
    public void Animations_follow_state_direction_and_custom_actions()
    {
        var h = Hero();
        Assert.Equal("d_stand", Playing(h));
        // The path runs to the right along the top row, so the prefix changes from "d_" to "f_"
        // and stays "f_" once the hero stands.
        Assert.True(h.MoveTo(3, 0, true, false, ""));
        Assert.Equal("f_walk", Playing(h));
        Assert.True(_ui.RunUntil(() => h.State == MapObjectState.Stand, 200));
        Assert.Equal("f_stand", Playing(h));

        // Same state and direction: the new action waits for the next change.
        h.PlayAction("wave");
        Assert.Equal("wave", h.ActionName);
        Assert.Equal("f_stand", Playing(h));
        // Only the direction differs here, and that is enough to bring in the waiting action, now
        // with the prefix for down.
        h.ChangeAction(MapObjectState.Stand, MapObjectDirection.Down, false);
        Assert.Equal("d_wave", Playing(h));

        Assert.Equal(["e_", "a_", "f_", "h_", "d_", "g_", "c_", "b_"],
            Enumerable.Range(0, 8).Select(d => MapHero.DirectionPrefix((MapObjectDirection)d)));
        // A value beyond the eight directions gives an empty prefix instead of throwing.
        Assert.Equal("", MapHero.DirectionPrefix((MapObjectDirection)9));
    }

    [Fact]
    public void Shadow_cells_dim_the_skeleton_while_they_are_the_target()
    {
        var h = Hero();
        // The top row is "....ss", so the way from column 2 to 5 crosses one road cell and then
        // two shadow cells. Alpha changes when a cell becomes the target, not on arrival.
        h.SetTilePos(2, 0);
        Assert.True(h.MoveTo(5, 0, true, false, ""));
        Assert.Equal(1f, h.SkeletonAni!.Alpha);        // the first target (3,0) is a road
        Assert.True(_ui.RunUntil(() => h.TargetTileX == 4, 200));
        Assert.Equal(0.6f, h.SkeletonAni.Alpha);       // (4,0) is a shadow cell
        Assert.True(_ui.RunUntil(() => h.State == MapObjectState.Stand, 200));
        // Standing still on a shadow cell keeps the dimming; the next move, towards the road cell
        // (5,1), lifts it at once.
        Assert.Equal(0.6f, h.SkeletonAni.Alpha);
        Assert.True(h.MoveTo(5, 1, true, false, ""));
        Assert.Equal(1f, h.SkeletonAni.Alpha);
    }

    [Fact]
    public void Npcs_report_arrival_and_runs_that_cannot_start()
    {
        var lua = _ui.Lua;
        lua.DoString("codes = {}");
        var npc = new MapNPC();
        npc.Init("npc", _ui.Eval<LuaFunction>("function(c) table.insert(codes, c) end"));
        _map.AddMapObject(npc);
        npc.SetTilePos(0, 1);
        // Cell (1,2) is the '#' in the bottom row. The refused run reports 4 straight away and the
        // later arrival at (2,1) reports 1, hence "4,1".
        npc.StartRun(1, 2, "");      // an obstacle next to the start
        npc.RandomRun(2, 1);
        Assert.True(_ui.RunUntil(() => npc.State == MapObjectState.Stand && npc.TileX == 2, 200));
        Assert.Equal("4,1", (string)lua.DoString("return table.concat(codes, ',')")[0]!);
        npc.Dispose();
        Assert.Null(npc.GetView());
    }

    [Fact]
    public void Titles_follow_the_hero_on_the_ui_camera_and_are_added_once()
    {
        var uiCam = new SceneObject("UICamera").AddComponent<Camera>();
        uiCam.Orthographic = true;
        uiCam.OrthographicSize = 3.75f;
        uiCam.Transform.LocalPosition = new Vector3(100, 0, -10);
        _ui.Enter();
        var main = new SceneObject("Main Camera") { Tag = "MainCamera" };
        main.Transform.LocalPosition = new Vector3(0, 0, -10);
        main.AddComponent<Camera>().FieldOfView = Camera.FieldOfViewForHeight(7.5f, 10f);
        uiCam = new SceneObject("UICamera").AddComponent<Camera>();
        uiCam.Orthographic = true;
        // Half of 7.5, so this camera shows the same height as the main camera does at distance
        // 10, and offsets in world units match between the two.
        uiCam.OrthographicSize = 3.75f;
        uiCam.Transform.LocalPosition = new Vector3(100, 0, -10);
        Layers();   // the scene change took the first ones
        // Has to be set on the scene that is current after Enter, and before the title is added
        // and placed.
        _ui.Scenes.CurrScene!.UICamera = uiCam.SceneObject;
        var h = Hero();
        var label = new SceneObject("Name");
        var title = h.AddTitle(label, new Vector3(0, 0.5f, 0))!;
        // The hero keeps an object other than the label passed in, and a second call returns that
        // same object instead of adding another.
        Assert.NotSame(label, title);
        Assert.Same(title, h.AddTitle(new SceneObject("Other"), Vector3.Zero));
        Assert.Equal(_map.TileLayer!.Transform, title.Transform.Parent);
        // Called by hand so that the title is placed before its position is read.
        h.Update();
        // The hero at cell (0,0) is at world (-1.25, 0.5); the UI camera shows the same span 100 units to the right.
        var p = title.Transform.Position;
        Assert.Equal(100 - 1.25f, p.X, 2);
        Assert.Equal(0.5f + 0.5f, p.Y, 2);
        h.Dispose();
        // The title is checked one frame after Dispose, which gives the destruction time to take
        // effect.
        _ui.Frame();
        Assert.False(title.IsAlive());
    }

    [Fact]
    public void Skins_load_from_a_bundle_and_a_missing_one_is_logged()
    {
        _ui.H.WriteBundle("hero.bundle", b =>
        {
            b.AddTexture("hero_atlas", TinyPng.Solid(16, 8, 200, 10, 10), SkeletonFixture.Regions);
            b.AddSkeleton("hero", Encoding.UTF8.GetBytes(SkeletonFixture.Json()));
        });
        // The manifest is loaded after the bundle is written, so that the skin can be found by
        // name.
        _ui.H.LoadManifest();
        _ui.Lua.DoString("loaded = 0");
        var h = Hero(skin: false);
        h.SetSkin("map", "hero", "hero", "stand", true, MapObjectDirection.Left, _ui.Eval<LuaFunction>("function() loaded = loaded + 1 end"));
        // Loading takes some frames, so the skin is awaited; the callback must have run exactly
        // once by then.
        Assert.True(_ui.RunUntil(() => h.GetSkin() != null));
        Assert.Equal("c_stand", Playing(h));
        Assert.Equal(1.0, _ui.Global("loaded"));
        Assert.Equal(h.GetView()!.Transform, h.GetSkin()!.Transform.Parent);

        // A second skin replaces the first and replays what the hero is doing.
        var first = h.GetSkin();
        h.ChangeAction(MapObjectState.Run, MapObjectDirection.Up, false);
        // The hero is running upwards, and that wins over the direction passed here: the new skin
        // plays "e_walk", not an animation for down.
        h.SetSkin("map", "hero", "hero", "", true, MapObjectDirection.Down, null);
        Assert.True(_ui.RunUntil(() => h.GetSkin() != first));
        Assert.Equal("e_walk", Playing(h));

        h.SetSkin("map", "hero", "nothing", "", true, MapObjectDirection.Down, null);
        Assert.True(_ui.RunUntil(() => _ui.Errors("SetSkin Error:下载资源失败!hero,nothing") == 1));
    }

    [Fact]
    public void Animation_events_and_completions_reach_the_script()
    {
        _ui.Lua.DoString("seen = {}");
        var h = Hero();
        h.SetSkeletonEvent(_ui.Eval<LuaFunction>("function(name) table.insert(seen, 'event ' .. name) end"),
            _ui.Eval<LuaFunction>("function(entry) table.insert(seen, 'end ' .. tostring(entry)) end"));
        h.ChangeAction(MapObjectState.Run, MapObjectDirection.Down, false);
        // 26 frames of 0.02 s make 0.52 s, enough for one loop to complete but too short for a
        // second completion.
        for (int i = 0; i < 26; i++) _ui.H.Frame(0.02f);   // a little over one 0.5 s loop
        Assert.Equal("event step,end d_walk", (string)_ui.Lua.DoString("return table.concat(seen, ',')")[0]!);
    }

    [Fact]
    public void Taps_on_the_hero_call_back_unless_the_ui_takes_them()
    {
        var h = Hero();
        int taps = 0;
        h.SetTouch(() => taps++, new Vector2(0, 0.3f), new Vector2(0.4f, 0.6f));
        // Cell (0,0) is at world (-1.25, 0.5): screen (542, 325); the box spans 0.6 units up from there.
        void Tap(Vector2 p)
        {
            // A tap takes two frames, one with the button pressed and one with it released, each
            // started by BeginFrame.
            _ui.World.Input.BeginFrame(); _ui.World.Input.SetPointer(p); _ui.World.Input.PressButton(0); _ui.Frame();
            _ui.World.Input.BeginFrame(); _ui.World.Input.ReleaseButton(0); _ui.Frame();
        }
        // At 100 pixels per unit the box reaches from y 325 up to 265, as screen y grows
        // downwards. So 300 hits, and 340 falls just below the feet.
        Tap(new Vector2(542, 300));
        Assert.Equal(1, taps);
        Tap(new Vector2(542, 340));
        Assert.Equal(1, taps);
        // A UI picture over the hero takes the tap.
        var canvas = new SceneObject("Overlay", rectTransform: true).AddComponent<Canvas>();
        var cover = SceneObject.CreateChild("Cover", canvas.Transform, rectTransform: true);
        cover.RectTransform!.SizeDelta = new Vector2(400, 400);
        cover.AddComponent<UIImage>();
        _ui.Frame();
        // The same point that counted before; the total staying at 1 shows that the picture took
        // the tap.
        Tap(new Vector2(542, 300));
        Assert.Equal(1, taps);
    }
}
