/*
 * Walks a scene object over the map grid. MoveTo asks the current Map for a path and sets the
 * first target cell; each Update in the Run state then advances the pixel position by one step,
 * and on reaching a cell takes the next node or ends in Stand. Subclasses hook in through the
 * virtual methods called along the way. Init has to come first, since it creates the scene object
 * and the first step length.
 */
using Pelloran.Bramble;
using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>
/// Something that stands on the map grid and walks cell by cell along a found path, moved by the
/// map at the fixed step.
/// </summary>
public class MapObject
{
    protected string _id = "";
    protected SceneObject? _go;
    /// <summary>
    /// In world units of 100 map pixels. Update writes only X and Y, so Z stays as Init or
    /// SetTilePos left it.
    /// </summary>
    protected Vector3 _position;
    protected int _tileX;
    protected int _tileY;
    protected int _targetTileX;
    protected int _targetTileY;
    protected MapObjectDirection _direction;
    protected Vector2 _worldPos;
    protected Vector2 _targetWorldPos;
    /// <summary>
    /// Pixels per millisecond: 0.2 is 200 pixels a second.
    /// </summary>
    protected float _timeStay = 0.2f;
    /// <summary>
    /// Length of the latest step in pixels, not a rate; Update also takes it as the arrival radius.
    /// </summary>
    protected float _moveSpeed;
    protected float _xSpeed;
    protected float _ySpeed;
    protected List<Node>? _movePaths;
    protected int _lastMask;
    protected MapObjectState _state;
    protected string _actionName = "";

    public string Id => _id;
    public int TileX => _tileX;
    public int TileY => _tileY;
    [ScriptHidden]
    public int TargetTileX => _targetTileX;
    [ScriptHidden]
    public int TargetTileY => _targetTileY;
    public MapObjectState State => _state;
    [ScriptHidden]
    public MapObjectDirection Direction => _direction;
    [ScriptHidden]
    public string ActionName => _actionName;
    /// <summary>Position in map pixels (map centre origin, y up).</summary>
    [ScriptHidden]
    public Vector2 WorldPos => _worldPos;
    [ScriptHidden]
    public float MoveSpeed => _moveSpeed;
    /// <summary>Speed in map pixels per second.</summary>
    public float TimeStay { set => _timeStay = value / 1000f; }
    /// <summary>Cells still to walk after the current target.</summary>
    [ScriptHidden]
    public int RemainingCells => _movePaths?.Count ?? 0;

    protected static Map CurrentMap => Map.Instance;

    public virtual void Init(string id)
    {
        _id = id;
        _go = new SceneObject(id);
        _position = Vector3.Zero;
        _tileX = _tileY = _targetTileX = _targetTileY = 0;
        _worldPos = _targetWorldPos = Vector2.Zero;
        _timeStay = 0.2f;
        // Before the first step the speed assumes one frame at the target rate (60 when none is set).
        int rate = Application.TargetFrameRate > 0 ? Application.TargetFrameRate : 60;
        // At 60 frames a second this is 16.67 ms × 0.2, about 3.33 pixels. Update tests for
        // arrival before it computes a step, so the first test needs this value.
        _moveSpeed = 1000f / rate * 0.2f;
        _state = MapObjectState.Stand;
    }

    public virtual void Dispose()
    {
        if (_go.IsAlive()) SceneObject.Destroy(_go!);
        _go = null;
    }

    public SceneObject? GetView() => _go;

    /// <summary>
    /// Leaves state, target and path alone, so an object in Run goes on from here to the target it
    /// already had.
    /// </summary>
    public void SetTilePos(int tileX, int tileY)
    {
        _tileX = tileX;
        _tileY = tileY;
        var map = CurrentMap;
        _worldPos = new Vector2(map.TileToWorldPosX(tileX), map.TileToWorldPosY(tileY));
        if (_go.IsAlive())
        {
            var z = _go!.Transform.Position.Z;
            _position = new Vector3(_worldPos / 100f, z);
            _go.Transform.Position = _position;
        }
    }

    public bool MoveTo(int targetTileX, int targetTileY, bool isFindPath, bool isFloyd, string actionName)
    {
        _actionName = actionName ?? "";
        if (!isFindPath) return false;
        var found = CurrentMap.FindPath(_tileX, _tileY, targetTileX, targetTileY, isFloyd);
        // The shared smoothed list is the finder's; walking consumes our own copy.
        _movePaths = found;
        // A walk needs a cell beyond the start, which is dropped next: with (0,0), (1,0), (2,0)
        // the target becomes (1,0) and one cell remains.
        if (_movePaths == null || _movePaths.Count <= 1) return false;
        _movePaths.RemoveAt(0);
        if (_movePaths.Count > 0)
        {
            NextMoveTask();
            ChangeAction(MapObjectState.Run, CurrentMap.GetDirection(_tileX, _tileY, _targetTileX, _targetTileY), false);
        }
        return true;
    }

    /// <summary>
    /// Does not halt at once: the object still walks to its current target cell, and Update then
    /// finds no more nodes and ends the walk.
    /// </summary>
    public void ClearMoveTask() => _movePaths?.Clear();

    private void NextMoveTask()
    {
        var node = _movePaths![0];
        _movePaths.RemoveAt(0);
        _targetTileX = node.x;
        _targetTileY = node.y;
        var map = CurrentMap;
        _targetWorldPos = new Vector2(map.TileToWorldPosX(node.x), map.TileToWorldPosY(node.y));
        // The mask is reported when the cell becomes the target, before the object gets there.
        DoNodeMask(node.mask);
    }

    /// <summary>One fixed step of walking.</summary>
    public virtual void Update()
    {
        if (_state != MapObjectState.Run) return;
        // Within one step counts as arrived. The position is not snapped to the cell, so the next
        // leg is aimed from wherever the object is.
        if (Vector2.Distance(_worldPos, _targetWorldPos) <= _moveSpeed)
        {
            // Must precede NextMoveTask, which overwrites the target.
            _tileX = _targetTileX;
            _tileY = _targetTileY;
            if (_movePaths == null || _movePaths.Count == 0)
            {
                _actionName = "";
                // Stand is set before the arrival hooks run, so a MoveTo made inside one keeps its
                // new Run state.
                ChangeAction(MapObjectState.Stand, _direction, false);
                OnMoveTileArrived();
                OnMoveArrived();
                return;
            }
            NextMoveTask();
            OnMoveTileArrived();
            ChangeAction(MapObjectState.Run, CurrentMap.GetDirection(_tileX, _tileY, _targetTileX, _targetTileY), false);
        }
        float dt = SceneObjectTime();
        // With 0.2 and a 0.02 s step this gives 4 pixels; without a current World the time is 0
        // and nothing moves.
        _moveSpeed = _timeStay * dt * 1000f;
        float angle = MathF.Atan2(_targetWorldPos.Y - _worldPos.Y, _targetWorldPos.X - _worldPos.X);
        _xSpeed = MathF.Cos(angle) * _moveSpeed;
        _ySpeed = MathF.Sin(angle) * _moveSpeed;
        _worldPos += new Vector2(_xSpeed, _ySpeed);
        _position.X = _worldPos.X / 100f;
        _position.Y = _worldPos.Y / 100f;
        if (_go.IsAlive()) _go!.Transform.Position = _position;
    }

    private static float SceneObjectTime() => World.Current?.Time.DeltaTime ?? 0f;

    public virtual void SetSkin(string viewId, string abName, string assetName, string actionName, bool isLoop, MapObjectDirection direction) { }

    /// <summary>Takes <paramref name="child"/> under this object keeping where it is, then puts this object at the world origin.</summary>
    public virtual void AddChild(SceneObject child)
    {
        if (!_go.IsAlive() || !child.IsAlive()) return;
        // The order matters: the child is attached first, so the move to the origin carries it
        // along. With this object at (3,2) and the child at (5,2), the child ends at (2,0).
        child.Transform.SetParent(_go!.Transform, true);
        _go.Transform.Position = Vector3.Zero;
    }

    /// <summary>
    /// Update calls this at each cell reached, even when state and direction are unchanged, so
    /// overrides must tolerate repeats.
    /// </summary>
    public virtual void ChangeAction(MapObjectState state, MapObjectDirection direction, bool flag)
    {
        _state = state;
        _direction = direction;
    }

    public virtual void SetSortingOrder(int order) { }

    [ScriptHidden]
    public virtual void OnMoveTileArrived() { }

    [ScriptHidden]
    public virtual void OnMoveArrived() { }

    [ScriptHidden]
    public virtual void DoNodeMask(int mask) => _lastMask = mask;
}
