using Pelloran.Bramble;
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>
/// The current tile map: its grid from the map data file, the layers it places things on, the map
/// objects (the hero among them) moved at the fixed step, and tap-to-move for the hero.
/// Positions in the map layer are map pixels with the origin at the map's centre, y up; world
/// positions are map pixels / 100.
/// </summary>
public class Map : ComponentSingleton<Map>
{
    private float _mapWidth;
    private float _mapHeight;
    private float _tileWidth;
    private float _tileHeight;
    private int _rowNum;
    private int _colNum;
    private float _scale = 1;
    private SceneObject? _mapLayer;
    private SceneObject? _gridLayer;
    private SceneObject? _elementLayer;
    private SceneObject? _tileLayer;
    private ICamera? _camera;
    private AStar? _pathFinder;
    private Tiles? _tiles;
    private MapObject? _hero;
    private readonly List<MapObject> _elementList = new();
    private readonly List<MapBuilding> _buildingList = new();
    private bool _touchMoveEnable;
    private bool _pressOverUI;

    /// <summary>A development switch: maps loaded while it is on get red cell lines over them (a <see cref="DrawGrid"/> on the grid layer).</summary>
    public static bool DrawGridOverlay { get; set; }

    public float MapWidth => _mapWidth;
    public float MapHeight => _mapHeight;
    public int RowNum => _rowNum;
    public int ColNum => _colNum;

    /// <summary>The map objects in the order added.</summary>
    [ScriptHidden]
    public IReadOnlyList<MapObject> MapObjects => _elementList;
    public MapObject? Hero => _hero;
    [ScriptHidden]
    public SceneObject? GridLayer => _gridLayer;
    [ScriptHidden]
    public SceneObject? ElementLayer => _elementLayer;
    [ScriptHidden]
    public SceneObject? TileLayer => _tileLayer;
    [ScriptHidden]
    public bool TouchMoveEnable { get => _touchMoveEnable; set => _touchMoveEnable = value; }

    /// <summary>Whether a tap's walk follows the smoothed path (fewer, longer straight runs); off by default.</summary>
    public bool TouchMoveFloyd { get; set; }

    public void Init(ICamera camera, SceneObject mapLayer, SceneObject gridLayer, SceneObject elementLayer, SceneObject tileLayer, bool touchMoveEnable)
    {
        _camera = camera;
        _mapLayer = mapLayer;
        _gridLayer = gridLayer;
        _elementLayer = elementLayer;
        // Tiles go on the tile layer's canvas; a layer without one takes them itself.
        _tileLayer = tileLayer.OrNull()?.Transform.Find("Canvas")?.SceneObject ?? tileLayer;
        _touchMoveEnable = touchMoveEnable;
    }

    public void SetMapData(int mapId, byte[] mapAsset, float tileWidth, float tileHeight)
    {
        if (mapAsset == null || mapAsset.Length < Tiles.HeaderSize)
        {
            DebugManager.Instance.LogError("SetMapData Error:map data too short " + (mapAsset?.Length ?? 0));
            return;
        }
        var span = mapAsset.AsSpan();
        short width = BinaryPrimitives.ReadInt16LittleEndian(span);
        short height = BinaryPrimitives.ReadInt16LittleEndian(span[2..]);
        short rows = BinaryPrimitives.ReadInt16LittleEndian(span[4..]);
        short cols = BinaryPrimitives.ReadInt16LittleEndian(span[6..]);
        float scale = BinaryPrimitives.ReadSingleLittleEndian(span[8..]);
        int o = rows * cols * 2;
        if (rows <= 0 || cols <= 0 || mapAsset.Length < o + Tiles.HeaderSize)
        {
            DebugManager.Instance.LogError($"SetMapData Error:map data does not hold {rows}x{cols} cells ({mapAsset.Length} bytes)");
            return;
        }
        _tileWidth = tileWidth;
        _tileHeight = tileHeight;
        _mapWidth = width;
        _mapHeight = height;
        _rowNum = rows;
        _colNum = cols;
        _scale = scale;
        _tiles = new Tiles(mapAsset, cols, rows);
        if (o + Tiles.HeaderSize < mapAsset.Length) ReadBuildings(span, o + Tiles.HeaderSize);
        _pathFinder = new AStar();
        _pathFinder.SetTiles(_tiles);
        if (_mapLayer.IsAlive()) _mapLayer!.Transform.LocalScale = new Vector3(scale, scale, scale);
        var gridHost = _gridLayer.OrNull() ?? _mapLayer.OrNull();
        if (DrawGridOverlay && gridHost != null)
            (gridHost.GetComponent<DrawGrid>() ?? gridHost.AddComponent<DrawGrid>()).Init(_mapWidth, _mapHeight, tileWidth, tileHeight);
    }

    private void ReadBuildings(ReadOnlySpan<byte> data, int at)
    {
        if (at + 2 > data.Length)
        {
            DebugManager.Instance.LogError("SetMapData Error:building count cut short");
            return;
        }
        int count = BinaryPrimitives.ReadInt16LittleEndian(data[at..]);
        int p = at + 2;
        for (int i = 0; i < count; i++)
        {
            // A cut record ends the list; the records before it are kept.
            if (p + 8 > data.Length) { DebugManager.Instance.LogError("SetMapData Error:building record cut short " + i); return; }
            var b = new MapBuilding
            {
                Id = BinaryPrimitives.ReadInt16LittleEndian(data[p..]),
                X = BinaryPrimitives.ReadInt16LittleEndian(data[(p + 2)..]),
                Y = BinaryPrimitives.ReadInt16LittleEndian(data[(p + 4)..]),
            };
            int len = BinaryPrimitives.ReadInt16LittleEndian(data[(p + 6)..]);
            p += 8;
            if (len < 0 || p + len > data.Length) { DebugManager.Instance.LogError("SetMapData Error:building record cut short " + i); return; }
            b.ResPath = Encoding.UTF8.GetString(data.Slice(p, len));
            p += len;
            _buildingList.Add(b);
        }
    }

    public void SetHero(MapObject hero)
    {
        _hero = hero;
        AddMapObject(hero);
    }

    public void AddMapObject(MapObject obj)
    {
        var go = obj.GetView();
        if (go.IsAlive() && _elementLayer.IsAlive()) go!.Transform.SetParent(_elementLayer!.Transform, true);
        foreach (var e in _elementList)
            if (e.Id == obj.Id)
            {
                DebugManager.Instance.Log("AddMapObject Error:重复的Id " + obj.Id);
                return;
            }
        _elementList.Add(obj);
    }

    public void RemoveMapObject(MapObject obj)
    {
        var go = obj.GetView();
        if (go.IsAlive()) go!.Transform.SetParent(null, true);
        int i = _elementList.FindIndex(e => e.Id == obj.Id);
        if (i >= 0) _elementList.RemoveAt(i);
        if (ReferenceEquals(_hero, obj)) _hero = null;
        if (go.IsAlive()) SceneObject.Destroy(go!);
    }

    public void AddTile(SceneObject go)
    {
        if (_tileLayer.IsAlive()) go.Transform.SetParent(_tileLayer!.Transform, false);
        go.Transform.LocalScale = Vector3.One;
    }

    public void RemoveTile(SceneObject go)
    {
        if (!go.IsAlive()) return;
        go.Transform.SetParent(null, true);
        SceneObject.Destroy(go);
    }

    /// <summary>Places a building; an object not active in the scene (a template's original) is copied first.</summary>
    public SceneObject AddMapBuilding(SceneObject go)
    {
        if (!go.ActiveInHierarchy || go.Scene == null) go = SceneObject.Instantiate(go);
        if (_elementLayer.IsAlive()) go.Transform.SetParent(_elementLayer!.Transform, true);
        return go;
    }

    public void RemoveMapBuilding(SceneObject go) => RemoveTile(go);

    /// <summary>A path from the start cell (included) to the target, a new list the caller keeps; null when there is none.</summary>
    public List<Node>? FindPath(int tileX, int tileY, int targetTileX, int targetTileY, bool isFloyd)
    {
        if (_pathFinder == null || _tiles == null) return null;
        if (_tiles.GetNode(tileX, tileY) == null) return null;
        if (!_pathFinder.FindPath(tileX, tileY, targetTileX, targetTileY)) return null;
        if (isFloyd)
        {
            _pathFinder.Floyd();
            return new List<Node>(_pathFinder.FloydPath);
        }
        return new List<Node>(_pathFinder.Path);
    }

    public float TileToWorldPosX(float tileX) => _tileWidth * 0.5f + (_tileWidth * tileX - _mapWidth * 0.5f);

    public float TileToWorldPosY(float tileY) => _mapHeight * 0.5f - _tileHeight * tileY - _tileHeight * 0.5f;

    [ScriptHidden]
    public float WorldPosToTileX(float posX) => MathF.Floor(MathF.Abs((posX * 100 + _mapWidth * 0.5f) / _tileWidth));

    [ScriptHidden]
    public float WorldPosToTileY(float posY) => MathF.Floor(MathF.Abs((posY * 100 - _mapHeight * 0.5f) / _tileHeight));

    /// <summary>Where the centre of cell (x, y) is on the screen now (pixels, origin top-left), so a tap there reaches that cell.</summary>
    [ScriptHidden]
    public Vector2 TileToScreenPoint(int x, int y)
    {
        var cam = _camera?.GetCamera() ?? throw new InvalidOperationException("the map has no camera yet (call Init first)");
        if (!_mapLayer.IsAlive()) throw new InvalidOperationException("the map has no map layer");
        // The inverse of the tap in Update: world positions are map pixels / 100 on the map layer's plane.
        float z = _mapLayer!.Transform.Position.Z;
        var screen = cam.WorldToScreenPoint(new Vector3(TileToWorldPosX(x) / 100, TileToWorldPosY(y) / 100, z));
        return new Vector2(screen.X, screen.Y);
    }

    public Node? GetTileNode(int x, int y) => _tiles?.GetNode(x, y);

    public int GetTileMask(int x, int y) => _tiles?.GetNode(x, y)?.mask ?? 0;

    public List<MapBuilding> GetBuildingList() => _buildingList;

    /// <summary>The direction from point 1 to point 2 in cell coordinates (rows grow downward).</summary>
    public MapObjectDirection GetDirection(float p1X, float p1Y, float p2X, float p2Y)
    {
        float a = MathF.Atan2(p2Y - p1Y, p2X - p1X) * 180f / 3.1415927f;
        if (a >= -110 && a <= -70) return MapObjectDirection.Up;
        if (a > -70 && a < -20) return MapObjectDirection.Up_Right;
        if (a >= -20 && a <= 20) return MapObjectDirection.Right;
        if (a > 20 && a < 70) return MapObjectDirection.Down_Right;
        if (a >= 70 && a <= 110) return MapObjectDirection.Down;
        if (a > 110 && a < 160) return MapObjectDirection.Down_Left;
        if (a >= 160 || a <= -160) return MapObjectDirection.Left;
        return MapObjectDirection.Up_Left;
    }

    public void Dispose()
    {
        foreach (var e in _elementList.ToArray()) e.Dispose();
        _elementList.Clear();
        _buildingList.Clear();
        _hero = null;
    }

    protected override void Update()
    {
        var input = SceneObject.World?.Input;
        if (input == null) return;
        // Hit-tested at the pointer itself: the event system's last pass may not have seen this frame's
        // pointer yet (a press and release within one frame, a touch that jumps).
        if (input.GetButtonDown(0)) _pressOverUI = EventSystem.IsUIAt(input.PointerPosition);
        if (!_touchMoveEnable || !input.GetButtonUp(0) || !_mapLayer.IsAlive() || _hero == null) return;
        // A tap that a UI element takes, at its press or at its release, is not a move.
        if (_pressOverUI || EventSystem.IsUIAt(input.PointerPosition)) return;
        var cam = _camera?.GetCamera();
        if (cam == null) return;
        var layer = cam.WorldToScreenPoint(_mapLayer!.Transform.Position);
        var world = cam.ScreenToWorldPoint(new Vector3(input.PointerPosition, layer.Z));
        int x = (int)WorldPosToTileX(world.X), y = (int)WorldPosToTileY(world.Y);
        _hero.MoveTo(x, y, true, TouchMoveFloyd, "");
    }

    protected override void FixedUpdate()
    {
        for (int i = 0; i < _elementList.Count; i++) _elementList[i].Update();
    }
}
