/*
 * Builds a small playable map from a text layout and the sprites and skeletons of one bundle. Open
 * loads the bundle, sets up camera and layers, feeds the layout to the shared Map as binary map
 * data, places one sprite per cell, then adds hero and NPC. The same layout drives both
 * walkability (MapData) and pictures (PlaceTiles), so the two agree as long as both switches know
 * a letter. After that a Wanderer component moves the NPC from its Update.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Loomkit;

namespace Brackwater;

/// <summary>
/// A map scene from the installed package's "map.bundle" in place of the start scene: ground tiles,
/// walls and water that paths avoid, trees whose cells dim the walkers, the hero (tap a cell to
/// walk there; the camera follows) and an NPC that wanders. The game's scripts do not start.
/// </summary>
public static class MapDemo
{
    public const string BundleName = "map.bundle";
    /// <summary>
    /// Cell edge in map pixels: 30 columns by 20 rows make a map of 1500 by 1000. World units are
    /// these pixels divided by 100.
    /// </summary>
    public const float TileSize = 50;

    // '.' grass, '=' road, '#' wall, '~' water, 'T' tree (shadow); rows from the top.
    private static readonly string[] Layout =
    [
        "##############################",
        "#....T....=========.....T....#",
        "#..T......=.......=.......~~.#",
        "#.....~~~.=..TT...=......~~~.#",
        "#....~~~~.=..TT...=.....~~~..#",
        "#.....~~..=.......=..........#",
        "#.........=========....###...#",
        "#..####...=...........#......#",
        "#.....#...=...T.......#..T...#",
        "#..T..#...=...........#......#",
        "#.....#...==========..####...#",
        "#.....................=......#",
        "#...T.....~~~.........=...T..#",
        "#........~~~~~........=......#",
        "#.........~~~.....T...=......#",
        "#..............========......#",
        "#....T...................T...#",
        "#..........T.................#",
        "#............................#",
        "##############################",
    ];

    /// <summary>
    /// Zero-based column and row in Layout, counted from the top left. Both start cells are grass;
    /// a start moved onto '#' or '~' would stand on a blocked cell.
    /// </summary>
    public static (int x, int y) HeroStart => (4, 5);
    public static (int x, int y) NpcStart => (20, 8);

    /// <summary>Opens the demo from the package the player installed for the current platform.</summary>
    public static void Open(World world) => Open(world, GalleryMode.InstalledPackageFolder());

    /// <summary>
    /// Returns the shared Map instance, not a new one. A missing skeleton throws after the map and
    /// tiles are already in the world, so a failed call leaves them behind.
    /// </summary>
    public static Map Open(World world, string packageFolder)
    {
        ArgumentNullException.ThrowIfNull(world);
        GalleryMode.LoadBundle(packageFolder, BundleName, "the map demo", "res/map/ holds the map demo (game/tools/make_map.py)");
        var bundle = AssetBundle.FindLoaded(BundleName)!;
        // The scene objects below are constructed without naming a world, so the current one has
        // to be set first.
        world.MakeCurrent();

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.LocalPosition = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.BackgroundColor = new Color(20, 24, 20);
        // The camera stands 10 units from the z = 0 plane, and the angle is chosen so that the
        // design height at 100 pixels per unit fills the view at that distance. Moving the camera
        // means changing the 10 here too.
        cam.FieldOfView = Camera.FieldOfViewForHeight(AppConst.DesignHeight / 100f, 10f);
        var sceneCamera = camObj.AddComponent<SceneCamera>();

        var layer = new SceneObject("MapLayer");
        var gridLayer = SceneObject.CreateChild("GridLayer", layer.Transform);
        var tileLayer = SceneObject.CreateChild("TileLayer", layer.Transform);
        SceneObject.CreateChild("Canvas", tileLayer.Transform);
        var elements = SceneObject.CreateChild("ElementLayer", layer.Transform);

        var map = Map.Instance;
        // The instance is shared, so whatever an earlier map left in it is released before Init
        // hands over the new layers.
        map.Dispose();
        map.Init(sceneCamera, layer, gridLayer, elements, tileLayer, true);
        map.SetMapData(1, MapData().ToBytes(), TileSize, TileSize);
        // Needs SetMapData first: the loops run over the map's row and column counts.
        PlaceTiles(map, bundle);

        var heroData = bundle.LoadAsset<SkeletonDataAsset>("hero") ?? throw new InvalidOperationException($"{BundleName} has no skeleton 'hero'");
        var npcData = bundle.LoadAsset<SkeletonDataAsset>("npc") ?? throw new InvalidOperationException($"{BundleName} has no skeleton 'npc'");
        var hero = new MapHero();
        hero.Init("hero");
        hero.TimeStay = 200;
        // The skin keeps its world position when it joins the hero: attach it before placing the hero.
        hero.ApplySkin(heroData, "stand", MapObjectDirection.Down);
        map.SetHero(hero);
        hero.SetTilePos(HeroStart.x, HeroStart.y);

        var npc = new MapNPC();
        npc.Init("npc", null);
        npc.TimeStay = 120;
        npc.ApplySkin(npcData, "stand", MapObjectDirection.Left);
        map.AddMapObject(npc);
        npc.SetTilePos(NpcStart.x, NpcStart.y);
        // Npc is set after the component is added, which is why Update accepts null.
        npc.GetView()!.AddComponent<Wanderer>().Npc = npc;

        sceneCamera.LockAtFocus(hero.GetView()!, true, (int)map.MapWidth, (int)map.MapHeight);
        return map;
    }

    /// <summary>
    /// Turns Layout into row-major cells: column 4 of row 5 lands at 5 * 30 + 4 = 154. The first
    /// row sets the column count, so a shorter row throws and the excess of a longer one is
    /// ignored.
    /// </summary>
    public static MapDataFile MapData()
    {
        int rows = Layout.Length, cols = Layout[0].Length;
        var cells = new short[rows * cols];
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < cols; x++)
                cells[y * cols + x] = Layout[y][x] switch
                {
                    '#' or '~' => TileMask.HINDER,
                    'T' => TileMask.SHADOW,
                    _ => TileMask.ROAD,
                };
        // Sizes are stored as short, so at 50 pixels a cell neither side may exceed 655 cells
        // (32,750 pixels).
        return new MapDataFile
        {
            MapWidth = (short)(cols * TileSize), MapHeight = (short)(rows * TileSize),
            RowNum = (short)rows, ColNum = (short)cols, Scale = 1, Cells = cells,
        };
    }

    private static void PlaceTiles(Map map, AssetBundle bundle)
    {
        // Keyed by sprite name, so two sprites of one name in the bundle's "tiles" asset would
        // throw here.
        var sprites = bundle.LoadAssetWithSubAssets("tiles").OfType<Sprite>().ToDictionary(s => s.Name);
        Sprite Tile(string name) => sprites.TryGetValue(name, out var s) ? s : throw new InvalidOperationException($"{BundleName}: tiles has no sprite '{name}'");
        for (int y = 0; y < map.RowNum; y++)
            for (int x = 0; x < map.ColNum; x++)
            {
                var name = Layout[y][x] switch { '#' => "wall", '~' => "water", 'T' => "tree", '=' => "road", _ => "grass" };
                var go = new SceneObject($"tile {x},{y}");
                var sr = go.AddComponent<SpriteRenderer>();
                sr.Sprite = Tile(name);
                sr.SortingOrder = -100;
                map.AddTile(go);
                // A local position counts from the parent, so it is set after AddTile has taken
                // the tile.
                go.Transform.LocalPosition = new Vector3(map.TileToWorldPosX(x) / 100f, map.TileToWorldPosY(y) / 100f, 0);
            }
    }

    /// <summary>Sends the NPC to a random walkable cell whenever it has stood for a while.</summary>
    private sealed class Wanderer : Component
    {
        public MapNPC? Npc;
        /// <summary>
        /// The fixed seed repeats the same sequence of random numbers in each run.
        /// </summary>
        private readonly Random _random = new(17);
        private float _rest = 1.5f;

        protected override void Update()
        {
            // The rest time runs down just while the NPC stands, so a long walk does not use it
            // up.
            if (Npc == null || Npc.State != MapObjectState.Stand) return;
            _rest -= Time.DeltaTime;
            if (_rest > 0) return;
            // Reset before the search, so if all 20 tries fail the NPC waits another two seconds
            // instead of searching in each frame.
            _rest = 2f;
            var map = Map.Instance;
            for (int tries = 0; tries < 20; tries++)
            {
                // Next excludes its upper bound: offsets are -5 to 5 across and -4 to 4 down. From
                // (20, 8) that gives columns 15 to 25 and rows 4 to 12.
                int x = Npc.TileX + _random.Next(-5, 6), y = Npc.TileY + _random.Next(-4, 5);
                // Skips a cell with no node as well as a blocked one; shadow cells are accepted.
                if (map.GetTileNode(x, y) is not { mask: not TileMask.HINDER }) continue;
                Npc.RandomRun(x, y);
                // A request that did not set the NPC running falls through to the next try.
                if (Npc.State == MapObjectState.Run) return;
            }
        }
    }
}
