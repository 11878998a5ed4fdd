/*
 * Turns a map object's state and direction into skeletal animation and moves its title along with
 * it. SetSkin loads the data and passes it to ApplySkin, which puts the animation object under
 * _go. Each change in the walk then reaches ChangeAction, which stores the new state, builds a
 * name from it and _actionName, and gives that to PlayAnimation. Init must run first, because it
 * creates _go and looks up the UI camera.
 */
using System.Numerics;
using Pelloran.Bramble;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>
/// A map object shown by a skeletal animation that follows its state and direction (a direction
/// prefix and "walk", "stand" or a custom action), with a title that follows it on the UI layer,
/// an optional tap target and animation notices to scripts.
/// </summary>
public class MapHero : MapObject
{
    [ScriptHidden]
    public const string WalkAction = "walk";
    [ScriptHidden]
    public const string StandAction = "stand";
    [ScriptHidden]
    public const float ShadowAlpha = 0.6f;

    protected SkeletonAnimation? _skeletonAni;
    protected SceneObject? _titleObj;
    protected Vector3 _titlePos;
    /// <summary>
    /// Added after projection, so it is measured in the UI camera's world space, not in map pixels.
    /// </summary>
    protected Vector3 _titleOffsetPos;
    protected Camera? _uiCamera;
    protected LuaFunction? _eventCallback;
    protected LuaFunction? _endCallback;

    [ScriptHidden]
    public SkeletonAnimation? SkeletonAni => _skeletonAni.OrNull();

    public override void Init(string id)
    {
        base.Init(id);
        // The camera is looked up once here; without a scene manager, scene or UI camera it stays
        // null and Update leaves the title where it is.
        _uiCamera = SceneManager.HasInstance ? SceneManager.Instance.CurrScene?.UICamera.OrNull()?.GetComponent<Camera>() : null;
        _titleOffsetPos = Vector3.Zero;
    }

    /// <summary>
    /// The prefixed names must exist in the skeleton data, or PlayAnimation finds nothing to play.
    /// Right while running gives "f_walk"; with a custom action "dig" it gives "f_dig" in either
    /// state.
    /// </summary>
    [ScriptHidden]
    public static string DirectionPrefix(MapObjectDirection direction) => direction switch
    {
        MapObjectDirection.Up => "e_",
        MapObjectDirection.Up_Right => "a_",
        MapObjectDirection.Right => "f_",
        MapObjectDirection.Down_Right => "h_",
        MapObjectDirection.Down => "d_",
        MapObjectDirection.Up_Left => "g_",
        MapObjectDirection.Left => "c_",
        MapObjectDirection.Down_Left => "b_",
        _ => "",
    };

    /// <summary>The animation name for a state and direction with the current action.</summary>
    [ScriptHidden]
    public string AnimationName(MapObjectState state, MapObjectDirection direction) =>
        DirectionPrefix(direction) + (_actionName.Length > 0 ? _actionName : state == MapObjectState.Run ? WalkAction : StandAction);

    public override void Update()
    {
        // The walking step goes first so that the title follows the new position rather than the
        // previous one.
        base.Update();
        if (!_titleObj.IsAlive() || !_go.IsAlive()) return;
        var main = Camera.Main;
        var ui = _uiCamera.OrNull();
        if (main == null || ui == null) return;
        // The main camera shows the hero and the UI camera shows the title, so the position
        // crosses over in viewport coordinates: a hero in the middle of one view puts the title in
        // the middle of the other, plus the offset.
        var viewport = main.WorldToViewportPoint(_go!.Transform.Position);
        _titlePos = ui.ViewportToWorldPoint(viewport) + _titleOffsetPos;
        _titleObj!.Transform.Position = _titlePos;
    }

    public override void ChangeAction(MapObjectState state, MapObjectDirection direction, bool flag)
    {
        // MapObject.Update asks for Run again at each cell, so an unchanged state and direction
        // must stop here or the walk animation would restart every time. The flag forces a replay,
        // which ApplySkin needs for a new skin.
        if (state == _state && direction == _direction && !flag) return;
        _state = state;
        _direction = direction;
        PlayAnimation(AnimationName(state, direction), true, false);
    }

    private void PlayAnimation(string name, bool loop, bool flip)
    {
        var ani = _skeletonAni.OrNull();
        if (ani?.AnimationState == null) return;
        ani.FlipX = flip;
        if (ani.AnimationState.Data.FindAnimation(name) == null)
        {
            DebugManager.Instance.LogWarning("PlayAnimation Warning:no animation " + name + " in " + ani.AnimationState.Data.Name);
            return;
        }
        ani.AnimationState.SetAnimation(0, name, loop);
    }

    [ScriptHidden]
    public override void DoNodeMask(int mask)
    {
        var ani = _skeletonAni.OrNull();
        // With no skin the mask is not recorded, so the same mask still takes effect on a later
        // call once a skin exists.
        if (mask == _lastMask || ani == null) return;
        ani.Alpha = mask == TileMask.SHADOW ? ShadowAlpha : 1f;
        _lastMask = mask;
    }

    public override void Dispose()
    {
        base.Dispose();
        // AddTitle handed the title to the map, so it goes back through RemoveTile while a map
        // exists; without one it is destroyed directly.
        if (_titleObj.IsAlive())
        {
            if (Map.HasInstance) Map.Instance.RemoveTile(_titleObj!);
            else SceneObject.Destroy(_titleObj!);
        }
        _titleObj = null;
        _eventCallback?.Dispose();
        _eventCallback = null;
        _endCallback?.Dispose();
        _endCallback = null;
        _skeletonAni = null;
    }

    /// <summary>Loads the skeleton data asynchronously and shows it as this hero's skin; <paramref name="callback"/> runs once it is shown.</summary>
    public void SetSkin(string viewId, string abName, string assetName, string actionName, bool isLoop, MapObjectDirection direction, [ScriptCallback("")] LuaFunction? callback)
    {
        var rm = ResourceManager.Instance;
        rm.LoadAssetBundle<SkeletonDataAsset>(viewId, rm.GetFullAssetPath(abName), [assetName], (_, objs) =>
        {
            if (objs == null || objs.Length == 0 || objs[0] is not SkeletonDataAsset data)
            {
                DebugManager.Instance.LogError("SetSkin Error:下载资源失败!" + abName + "," + assetName);
                return;
            }
            ApplySkin(data, actionName, direction);
            if (callback == null) return;
            // The callback serves one load: finally releases it even when the script throws.
            try { callback.Call(); }
            catch (Exception e) { DebugManager.Instance.LogError("SetSkin Error:" + e.Message); }
            finally { callback.Dispose(); }
        });
    }

    public override void SetSkin(string viewId, string abName, string assetName, string actionName, bool isLoop, MapObjectDirection direction) =>
        SetSkin(viewId, abName, assetName, actionName, isLoop, direction, null);

    /// <summary>Shows <paramref name="data"/> as the skin, replacing an earlier one (which then replays the current state).</summary>
    public void ApplySkin(SkeletonDataAsset data, string? actionName, MapObjectDirection direction)
    {
        bool replaced = false;
        if (_skeletonAni.IsAlive())
        {
            var old = _skeletonAni!.SceneObject;
            old.Transform.SetParent(null, true);
            SceneObject.Destroy(old);
            replaced = true;
        }
        _skeletonAni = SkeletonAnimation.NewSkeletonAnimationObject(data);
        if (_go.IsAlive()) _skeletonAni.Transform.SetParent(_go!.Transform, true);
        if (replaced)
        {
            // The state and direction have not changed, but the new object has yet to play them,
            // so the flag is true to get past the early return in ChangeAction.
            ChangeAction(_state, _direction, true);
            // SetParent kept the new object's world position; a zero local position moves it onto
            // the hero.
            _skeletonAni.Transform.LocalPosition = Vector3.Zero;
        }
        else if (!string.IsNullOrEmpty(actionName))
        {
            ChangeAction(MapObjectState.Stand, direction, false);
        }
    }

    public SceneObject? GetSkin() => _skeletonAni.OrNull()?.SceneObject;

    public SceneObject? AddTitle(SceneObject tileObj, Vector3 tileOffsetPos)
    {
        // While a title is alive, a second call returns it and ignores both arguments.
        if (_titleObj.IsAlive()) return _titleObj;
        var copy = SceneObject.Instantiate(tileObj);
        copy.Transform.Rotation = tileObj.Transform.Rotation;
        _titleOffsetPos = tileOffsetPos;
        _titleObj = copy;
        Map.Instance.AddTile(copy);
        return _titleObj;
    }

    public SceneObject? GetTitle() => _titleObj.OrNull();

    /// <summary>
    /// An error in the script is logged instead of escaping into the tap handling; a null callback
    /// stays null, and taps then do nothing.
    /// </summary>
    public void SetTouch([ScriptCallback("")] LuaFunction? callback, Vector2 offset, Vector2 size) =>
        SetTouch(callback == null ? null : () =>
        {
            try { callback.Call(); }
            catch (Exception e) { DebugManager.Instance.LogError("SetTouch Error:" + e.Message); }
        }, offset, size);

    internal void SetTouch(Action? callback, Vector2 offset, Vector2 size)
    {
        if (!_go.IsAlive()) return;
        var box = _go!.AddComponent<BoxTapTarget>();
        box.Offset = offset;
        box.Size = size;
        _go.AddComponent<MapObjectClick>().ClickCallback = callback;
    }

    /// <summary>
    /// Call it after the skin is shown: the callbacks are stored in any case, but the handlers
    /// attach to the AnimationState present now, and a replacement skin brings its own.
    /// </summary>
    public void SetSkeletonEvent([ScriptCallback("eventName: string")] LuaFunction? eventCallback, [ScriptCallback("entry: Pelloran.Engine.TrackEntry")] LuaFunction? endCallback)
    {
        _eventCallback = eventCallback;
        _endCallback = endCallback;
        var state = _skeletonAni.OrNull()?.AnimationState;
        if (state == null) return;
        state.Event += (_, e) =>
        {
            // The field is read at each event, not the parameter, so nothing is called after
            // Dispose has cleared it.
            if (_eventCallback is not { IsAlive: true } f) return;
            try { f.Call(e.Name); }
            catch (Exception ex) { DebugManager.Instance.LogError("SetSkeletonEvent Error:" + ex.Message); }
        };
        state.Complete += entry =>
        {
            if (_endCallback is not { IsAlive: true } f) return;
            try { f.Call(entry); }
            catch (Exception ex) { DebugManager.Instance.LogError("SetSkeletonEvent Error:" + ex.Message); }
        };
    }

    /// <summary>
    /// A running hero stops here, because MapObject.Update only steps in Run; the given name then
    /// takes the place of "stand" in the animation name.
    /// </summary>
    public void PlayAction(string actionName)
    {
        _actionName = actionName ?? "";
        ChangeAction(MapObjectState.Stand, _direction, false);
    }
}
