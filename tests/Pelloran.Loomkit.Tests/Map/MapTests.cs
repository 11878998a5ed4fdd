/*
 * Checks the map: reading its binary cells and buildings, converting positions, finding paths,
 * walking objects, taps, and placing tiles and buildings. The constructor builds a camera and the
 * layer objects in the UiHarness world and gives them to Map.Init. Tests then Load rows of text,
 * where '.' is a free cell and '#' a blocked one, and advance by running frames. Three coordinate
 * systems meet here: cells counted from the top left, map pixels centred on the origin with y
 * upwards, and world units of 100 map pixels.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Loomkit.Tests.UI;

namespace Pelloran.Loomkit.Tests.Maps;

public class MapTests : IDisposable
{
    /// <summary>
    /// Must be the first thing made: the constructor body creates scene objects without naming a
    /// world, and they go into the one the harness has set up.
    /// </summary>
    private readonly UiHarness _ui = new();
    private readonly Loomkit.Map _map;
    private readonly Camera _camera;

    private sealed class CameraHolder(Camera c) : ICamera
    {
        public Camera? GetCamera() => c;
    }

    public MapTests()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        _camera = cam.AddComponent<Camera>();
        // At distance 10 the camera sees 7.5 world units in height, which is 750 map pixels. On a
        // screen 750 high one screen pixel is therefore one map pixel, and the tap and pixel
        // positions below rely on that, with the centre at (667, 375).
        _camera.FieldOfView = Camera.FieldOfViewForHeight(7.5f, 10f);
        _map = new SceneObject("Map").AddComponent<Loomkit.Map>();
        var layer = new SceneObject("MapLayer");
        var element = SceneObject.CreateChild("ElementLayer", layer.Transform);
        var tiles = SceneObject.CreateChild("TileLayer", layer.Transform);
        SceneObject.CreateChild("Canvas", tiles.Transform);
        _map.Init(new CameraHolder(_camera), layer, SceneObject.CreateChild("GridLayer", layer.Transform), element, tiles, true);
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Cells are square here: tile is passed for both sizes. A second Load replaces the cells but
    /// adds to the building list.
    /// </summary>
    private void Load(string[] rows, List<MapBuilding>? buildings = null, short tile = 50) =>
        _map.SetMapData(1, Grids.File(rows, tile, buildings).ToBytes(), tile, tile);

    /// <summary>
    /// Twenty columns by ten rows, all free. With 50-pixel cells the map is 1000 x 500, so x runs
    /// from -500 to 500 and y from 250 at the top to -250.
    /// </summary>
    private static readonly string[] Field20 = Enumerable.Repeat(new string('.', 20), 10).ToArray();

    [Fact]
    public void Map_files_with_and_without_buildings()
    {
        var bytes = Grids.File(["..", ".#"]).ToBytes();
        // A 12-byte header, then two bytes for each of the four cells. A file without buildings
        // ends there.
        Assert.Equal(12 + 8, bytes.Length);
        _map.SetMapData(1, bytes, 50, 50);
        Assert.Empty(_map.GetBuildingList());
        Assert.Equal((2, 2, 100f), (_map.RowNum, _map.ColNum, _map.MapWidth));
        // The '#' is the second cell of the second row. A cell outside the map, as in the next
        // assertion, answers 0 and does not throw.
        Assert.Equal(TileMask.HINDER, _map.GetTileMask(1, 1));
        Assert.Equal(0, _map.GetTileMask(5, 5));

        Load(["..", ".."], []);
        Assert.Empty(_map.GetBuildingList());

        // The second record has a negative id and an empty path and the first a non-ASCII path;
        // all must come back unchanged.
        Load(["..", ".."], [new() { Id = 7, X = 1, Y = 0, ResPath = "buildings/塔" }, new() { Id = -2, X = 0, Y = 1, ResPath = "" }]);
        var list = _map.GetBuildingList();
        Assert.Equal(2, list.Count);
        Assert.Equal((7, 1, 0, "buildings/塔"), (list[0].Id, list[0].X, list[0].Y, list[0].ResPath));
        Assert.Equal((-2, ""), (list[1].Id, list[1].ResPath));
        // A second map adds to the list until the map is disposed.
        Load(["..", ".."], [new() { Id = 9 }]);
        Assert.Equal(3, _map.GetBuildingList().Count);
        _map.Dispose();
        Assert.Empty(_map.GetBuildingList());
    }

    [Fact]
    public void Bad_map_data_is_logged_and_leaves_the_map_as_it_was()
    {
        // The good map is three columns wide, so ColNum 3 at the end shows that neither bad load
        // replaced it.
        Load(["..."]);
        _map.SetMapData(2, new byte[5], 50, 50);
        // Sixteen bytes hold the 12-byte header and only two of the 2 x 4 cells it announces,
        // which need 16 bytes by themselves.
        var cut = Grids.File(["....", "...."]).ToBytes()[..16];
        _map.SetMapData(3, cut, 50, 50);
        Assert.Equal(3, _map.ColNum);
        Assert.Equal(["SetMapData Error:map data too short 5", "SetMapData Error:map data does not hold 2x4 cells (16 bytes)"],
            _ui.H.Messages(LogLevel.Error).Where(m => m.StartsWith("SetMapData")));
        // A building record cut short keeps the ones before it.
        var withTwo = Grids.File(["."], 50, [new() { Id = 1, ResPath = "a" }, new() { Id = 2, ResPath = "bbbb" }]).ToBytes();
        // Dropping the last two bytes damages only the second record, so one building is left. The
        // cells are whole, and this load is not refused as the two above are.
        _map.SetMapData(4, withTwo[..^2], 50, 50);
        Assert.Single(_map.GetBuildingList());
    }

    [Fact]
    public void The_grid_overlay_draws_a_red_line_per_column_and_row_when_switched_on()
    {
        Load(Field20);
        Assert.Null(_map.GridLayer!.GetComponent<DrawGrid>());
        // The switch is static and is read during loading, so it is set around this one Load and
        // put back in finally, even if the load throws.
        Loomkit.Map.DrawGridOverlay = true;
        try { Load(["...", "..."], tile: 50); }
        finally { Loomkit.Map.DrawGridOverlay = false; }
        var grid = _map.GridLayer!.GetComponent<DrawGrid>()!;
        Assert.Equal((3, 2), (grid.Columns, grid.Rows));
        var r = new SoftwareRenderer(1334, 750);
        _ui.World.RunFrame(0.02f, r);
        // The 150 x 100 map round the origin: its left edge at screen x 592, top edge at y 325.
        static bool Red(Color c) => c.R > 150 && c.G < 60 && c.B < 60;
        // The centre is (667, 375) and the map half sizes are 75 and 50, which gives 592 and 325.
        // Each point is kept away from lines of the other direction: y 350 is the middle of row 0,
        // and x 600 lies between columns.
        Assert.True(Red(r.Screen.GetPixel(592, 350)));   // column 0's line
        Assert.True(Red(r.Screen.GetPixel(642, 350)));   // column 1's
        Assert.True(Red(r.Screen.GetPixel(600, 375)));   // row 1's
        Assert.False(Red(r.Screen.GetPixel(620, 350)));  // inside a cell
    }

    [Fact]
    public void Cell_and_position_conversions()
    {
        Load(Field20);   // 1000 x 500 map pixels
        // Cell to position gives the cell's centre in map pixels: 0 x 50 + 25 - 500 = -475. Rows
        // count downwards while y goes up, so row 0 is at 250 - 25 = 225.
        Assert.Equal(-475, _map.TileToWorldPosX(0));
        Assert.Equal(475, _map.TileToWorldPosX(19));
        Assert.Equal(225, _map.TileToWorldPosY(0));
        Assert.Equal(-225, _map.TileToWorldPosY(9));
        // The way back takes world units: -4.75 is map x 500 - 475 = 25, in cell 0. 4.9 is 990,
        // and 990 / 50 is cut down to 19. For rows, 2.4 is 10 from the top and -2.4 is 490, in row
        // 9.
        Assert.Equal(0, _map.WorldPosToTileX(-4.75f));
        Assert.Equal(19, _map.WorldPosToTileX(4.9f));
        Assert.Equal(0, _map.WorldPosToTileY(2.4f));
        Assert.Equal(9, _map.WorldPosToTileY(-2.4f));
    }

    /// <summary>
    /// The y difference grows downwards, as rows do, so (0, -1) is Up. No difference at all answers
    /// Right. The last three rows pin the borders: 18.4 degrees is still Right but 21.8 is already
    /// diagonal, where equal sectors of 45 degrees would change only at 22.5.
    /// </summary>
    [Theory]
    [InlineData(1, -1, MapObjectDirection.Up_Right)]
    [InlineData(-1, 1, MapObjectDirection.Down_Left)]
    [InlineData(-1, 0, MapObjectDirection.Left)]
    [InlineData(0, 0, MapObjectDirection.Right)]
    [InlineData(0, -1, MapObjectDirection.Up)]
    [InlineData(0, 1, MapObjectDirection.Down)]
    [InlineData(1, 1, MapObjectDirection.Down_Right)]
    [InlineData(-1, -1, MapObjectDirection.Up_Left)]
    [InlineData(3, 1, MapObjectDirection.Right)]        // 18.4 degrees
    [InlineData(5, 2, MapObjectDirection.Down_Right)]   // 21.8 degrees
    [InlineData(-2, -5, MapObjectDirection.Up_Left)]    // -111.8 degrees
    public void Directions_by_angle(float dx, float dy, MapObjectDirection expected) =>
        Assert.Equal(expected, _map.GetDirection(0, 0, dx, dy));

    [Fact]
    public void Found_paths_are_the_callers_smoothed_or_not()
    {
        Load(Field20);
        var own = _map.FindPath(0, 0, 5, 0, false)!;
        // Emptying the returned list must not damage what the next identical search returns.
        own.Clear();
        // Six cells for five steps, as the path includes its start.
        Assert.Equal(6, _map.FindPath(0, 0, 5, 0, false)!.Count);
        var smoothed = _map.FindPath(0, 0, 3, 3, true)!;
        Assert.Equal("0,0 3,3", Grids.Cells(smoothed));
        smoothed.Add(smoothed[0]);
        Assert.Equal("0,0 3,3", Grids.Cells(_map.FindPath(0, 0, 3, 3, true)!));   // the caller's change reaches no later answer
        // A different search, to show that it does not write into the list handed out before. That
        // list still holds its two cells and the one added above.
        _map.FindPath(0, 0, 4, 0, true);
        Assert.Equal("0,0 3,3 0,0", Grids.Cells(smoothed));   // nor does a later search reach the caller's list
        // A target beyond the last column, or a start before the first, gives null and not an
        // empty list.
        Assert.Null(_map.FindPath(0, 0, 50, 0, false));
        Assert.Null(_map.FindPath(-1, 0, 2, 0, false));
    }

    [Fact]
    public void A_duplicate_id_is_parented_but_not_listed()
    {
        Load(Field20);
        var a = new MapObject(); a.Init("npc");
        // The same id as the first object: the map lists objects by id, so only one of the two can
        // be listed.
        var b = new MapObject(); b.Init("npc");
        _map.AddMapObject(a);
        _map.AddMapObject(b);
        Assert.Single(_map.MapObjects);
        Assert.Equal(_map.ElementLayer!.Transform, b.GetView()!.Transform.Parent);
        // The duplicate is logged at Info level although its text says Error.
        Assert.Equal(1, _ui.H.Lines(LogLevel.Info, "AddMapObject Error:重复的Id npc"));
        _map.RemoveMapObject(b);   // removes the listed one with that id
        Assert.Empty(_map.MapObjects);
    }

    [Fact]
    public void Walking_moves_by_speed_times_step_and_stops_on_the_last_cell()
    {
        Load(Field20);
        var hero = new MapObject();
        hero.Init("hero");
        _map.SetHero(hero);
        hero.SetTilePos(0, 0);
        // Works as map pixels per second: 200 x 0.02 s gives the 4 pixels a step checked below.
        hero.TimeStay = 200;
        Assert.True(hero.MoveTo(2, 0, true, false, ""));
        Assert.Equal(MapObjectState.Run, hero.State);
        Assert.Equal(MapObjectDirection.Right, hero.Direction);
        // The target is the next cell of the path, not its end. The start cell is already left
        // out.
        Assert.Equal((1, 0), (hero.TargetTileX, hero.TargetTileY));
        _ui.H.Frame(0.02f);   // one fixed step of 0.02 s
        Assert.Equal(4f, hero.MoveSpeed, 4);
        Assert.Equal(-475 + 4, hero.WorldPos.X, 3);
        // The view is in world units: map x -471 and y 225, divided by 100.
        Assert.Equal(new Vector3(-4.71f, 2.25f, 0), hero.GetView()!.Transform.Position);
        Assert.True(_ui.RunUntil(() => hero.State == MapObjectState.Stand, 100));
        Assert.Equal((2, 0), (hero.TileX, hero.TileY));
        // Arrival counts within one step of the centre; the object is not snapped onto it.
        Assert.InRange(MathF.Abs(hero.WorldPos.X - _map.TileToWorldPosX(2)), 0, 4.001f);

        // Without path finding nothing changes; a walk goes on.
        Assert.True(hero.MoveTo(5, 0, true, false, ""));
        // The refused call returns false and leaves the earlier target and its remaining cells in
        // force.
        Assert.False(hero.MoveTo(0, 5, false, false, "x"));
        Assert.Equal(MapObjectState.Run, hero.State);
        Assert.Equal(2, hero.RemainingCells);   // 3 is the target now; 4 and 5 remain
        // Drops the cells after the current target but not the step under way, so the hero still
        // arrives at cell 3 and stops there.
        hero.ClearMoveTask();
        Assert.True(_ui.RunUntil(() => hero.State == MapObjectState.Stand, 100));
        Assert.Equal((3, 0), (hero.TileX, hero.TileY));
    }

    [Fact]
    public void Taps_move_the_hero_only_when_tap_to_move_is_on_and_no_ui_takes_them()
    {
        Load(Field20);
        // Press and release fall in separate frames. BeginFrame opens a new round of input before
        // each of them, so the release is not seen together with the press.
        void Tap(Vector2 p)
        {
            _ui.World.Input.BeginFrame();
            _ui.World.Input.SetPointer(p);
            _ui.World.Input.PressButton(0);
            _ui.Frame();
            _ui.World.Input.BeginFrame();
            _ui.World.Input.ReleaseButton(0);
            _ui.Frame();
        }
        // No hero: nothing to move.
        Tap(new Vector2(667 + 125, 375));
        var hero = new MapObject();
        hero.Init("hero");
        _map.SetHero(hero);
        hero.SetTilePos(10, 5);

        // The same tap that would move the hero, with only the switch off.
        _map.TouchMoveEnable = false;
        Tap(new Vector2(667 + 125, 375));
        Assert.Equal(MapObjectState.Stand, hero.State);

        _map.TouchMoveEnable = true;
        // 125 pixels right of the centre is world x 1.25: map x 625 of 1000, cell 12.
        Tap(new Vector2(667 + 125, 375 - 60));
        Assert.Equal(MapObjectState.Run, hero.State);
        Assert.True(_ui.RunUntil(() => hero.State == MapObjectState.Stand, 200));
        // Row 3 comes from the 60 pixels above the centre: map y is 250 - 60 = 190, and 190 / 50
        // is cut down to 3.
        Assert.Equal((12, 3), (hero.TileX, hero.TileY));

        // A UI picture under the pointer takes the tap.
        var canvas = new SceneObject("Overlay", rectTransform: true).AddComponent<Canvas>();
        var cover = SceneObject.CreateChild("Cover", canvas.Transform, rectTransform: true);
        cover.RectTransform!.SizeDelta = new Vector2(300, 300);
        cover.AddComponent<UIImage>();
        _ui.Frame();
        // Within the picture, which reaches 150 pixels to each side of the centre. On open map
        // this tap would mean cell (8, 5), not the hero's own, so standing still shows that the
        // picture took it.
        Tap(new Vector2(667 - 100, 375));
        Assert.Equal(MapObjectState.Stand, hero.State);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_walks_the_found_path_or_its_smoothed_form_when_asked(bool floyd)
    {
        Load(Field20);
        var hero = new MapObject();
        hero.Init("hero");
        _map.SetHero(hero);
        hero.SetTilePos(1, 1);
        // TouchMoveEnable is not set here, so the walk also depends on taps being on by default.
        _map.TouchMoveFloyd = floyd;
        // Cell (5,3): map (275, 175) from the top left, world (-2.25, 0.75).
        var input = _ui.World.Input;
        input.BeginFrame();
        input.SetPointer(new Vector2(667 - 225, 375 - 75));
        // Press and release come in the same frame, and that must still count as a tap.
        input.PressButton(0);
        input.ReleaseButton(0);
        _ui.Frame();
        Assert.Equal(MapObjectState.Run, hero.State);
        // Smoothed, the open field is one straight run to the target; found, it goes cell by cell.
        Assert.Equal(floyd, (hero.TargetTileX, hero.TargetTileY) == (5, 3));
        // The cell being walked to is not counted as remaining, so a single straight run has none
        // left.
        Assert.Equal(floyd, hero.RemainingCells == 0);
        Assert.True(_ui.RunUntil(() => hero.State == MapObjectState.Stand, 200));
        Assert.Equal((5, 3), (hero.TileX, hero.TileY));
    }

    // How a tap meets a button: where the pointer rests before, where it is pressed and released, and
    // whether press and release fall in one frame (a quick click or touch, or a synthetic one).
    public static TheoryData<string, float, float, float, bool, bool> TapsAndButtons => new()
    {
        { "press and release on the button in one frame, pointer arriving with them", 300, -100, -100, true, false },
        { "press and release on the button in two frames, pointer arriving with the press", 300, -100, -100, false, false },
        { "pressed on the button, released beside it", -100, -100, 200, false, false },
        { "pressed beside the button, released on it", 200, 200, -100, false, false },
        { "pressed and released beside the button", -100, 200, 200, true, true },
    };

    /// <summary>
    /// Positions are pixels from the screen centre: -100 is the middle of the button, which covers
    /// -160 to -40, while 200 and 300 are open map. The first row rests on the map and presses on
    /// the button, the last does the reverse. Both fail if the tap is judged by where the pointer
    /// was in the frame before.
    /// </summary>
    [Theory]
    [MemberData(nameof(TapsAndButtons))]
    public void A_tap_that_starts_or_ends_on_a_button_does_not_walk_the_hero(string label, float restX, float pressX, float releaseX, bool oneFrame, bool walks)
    {
        Load(Field20);
        var hero = new MapObject();
        hero.Init("hero");
        _map.SetHero(hero);
        hero.SetTilePos(10, 5);
        // A button 100 pixels left of the centre, 120 wide; the rest of the screen is map.
        var canvas = new SceneObject("Hud", rectTransform: true).AddComponent<Canvas>();
        var button = SceneObject.CreateChild("Btn_Bag", canvas.Transform, rectTransform: true);
        button.RectTransform!.SizeDelta = new Vector2(120, 80);
        button.RectTransform.AnchoredPosition = new Vector2(-100, 0);
        int clicks = 0;
        var b = button.AddComponent<Button>();
        b.TargetGraphic = button.AddComponent<UIImage>();
        b.OnClick.AddListener(() => clicks++);
        Vector2 At(float x) => new(667 + x, 375);

        var input = _ui.World.Input;
        input.BeginFrame();
        input.SetPointer(At(restX));
        // A frame with the pointer at rest, so that whatever lies under it there is known before
        // the press.
        _ui.Frame();
        input.BeginFrame();
        input.SetPointer(At(pressX));
        input.PressButton(0);
        // In two frames the press is processed before the pointer moves on. In one frame both
        // reach the map together.
        if (!oneFrame)
        {
            _ui.Frame();
            input.BeginFrame();
        }
        input.SetPointer(At(releaseX));
        input.ReleaseButton(0);
        _ui.Frame();

        // Offset 200 is map x 700, cell 14, while the hero stands at cell 10, so a tap that counts
        // has it still running after one frame.
        Assert.True(walks == (hero.State == MapObjectState.Run), label);
        if (pressX == releaseX && pressX == -100) Assert.Equal(1, clicks);   // the button itself still gets its click
    }

    [Fact]
    public void Tiles_take_the_tile_layer_at_scale_one_and_buildings_copy_what_is_not_in_the_scene()
    {
        Load(Field20);
        var tile = new SceneObject("grass");
        // Scale and position are set to odd values first, to show which of them AddTile resets and
        // which it keeps.
        tile.Transform.LocalScale = new Vector3(3, 3, 3);
        tile.Transform.Position = new Vector3(5, 5, 0);
        _map.AddTile(tile);
        Assert.Equal(_map.TileLayer!.Transform, tile.Transform.Parent);
        Assert.Equal(Vector3.One, tile.Transform.LocalScale);
        Assert.Equal(new Vector3(5, 5, 0), tile.Transform.LocalPosition);   // the local position is kept, not the world one

        var live = new SceneObject("tower");
        // An object already in the scene is used itself and returned.
        Assert.Same(live, _map.AddMapBuilding(live));
        // A detached object serves as a template: the map places a copy, and the returned copy is
        // the one to pass to RemoveMapBuilding.
        var template = SceneObject.CreateDetached("hut");
        var placed = _map.AddMapBuilding(template);
        Assert.NotSame(template, placed);
        Assert.Equal(_map.ElementLayer!.Transform, placed.Transform.Parent);
        _map.RemoveMapBuilding(placed);
        // One frame is allowed for the removal to take effect before the object is checked.
        _ui.Frame();
        Assert.False(placed.IsAlive());
    }
}
