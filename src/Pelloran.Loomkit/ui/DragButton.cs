/*
 * Passes the engine's drag events on one object to script functions. SetCallback takes over up to
 * three functions, resets the stored position and looks up the UI camera; until it has run, the
 * handlers have no function to call. OnDrag also turns the pointer position into a world point
 * through that camera, and OnDestroy releases the functions.
 */
using System.Numerics;
using Pelloran.Bramble;
using Pelloran.Engine;
using Pelloran.Loomkit;

/// <summary>Reports begin-drag, drag (with the pointer in the UI camera's world) and end-drag to script functions.</summary>
public class DragButton : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private Camera? _camera;
    private LuaFunction? _onBeginDragCallback;
    private LuaFunction? _onDragCallback;
    private LuaFunction? _onEndDragCallback;
    private Vector3 _mousePos;

    public void SetCallback([ScriptCallback("obj: Pelloran.Engine.SceneObject, eventData: Pelloran.Engine.PointerEventData")] LuaFunction? onBeginDragCallback,
        [ScriptCallback("obj: Pelloran.Engine.SceneObject, eventData: Pelloran.Engine.PointerEventData, world: Vector3")] LuaFunction? onDragCallback,
        [ScriptCallback("obj: Pelloran.Engine.SceneObject, eventData: Pelloran.Engine.PointerEventData")] LuaFunction? onEndDragCallback)
    {
        ScriptCallbacks.Replace(ref _onBeginDragCallback, onBeginDragCallback);
        ScriptCallbacks.Replace(ref _onDragCallback, onDragCallback);
        ScriptCallbacks.Replace(ref _onEndDragCallback, onEndDragCallback);
        // The Z of 10 is the depth handed to ScreenToWorldPoint; OnDrag replaces X and Y and
        // carries this Z along.
        _mousePos = new Vector3(0, 0, 10);
        // Looked up here and then kept, so a scene entered later is not noticed until SetCallback
        // runs again.
        _camera = SceneManager.Instance.CurrScene?.UICamera.OrNull()?.GetComponent<Camera>();
    }

    public void OnBeginDrag(PointerEventData eventData) =>
        ScriptCallbacks.Invoke(_onBeginDragCallback, nameof(DragButton), SceneObject, eventData);

    public void OnDrag(PointerEventData eventData)
    {
        if (_onDragCallback == null) return;
        _mousePos = new Vector3(eventData.Position.X, eventData.Position.Y, _mousePos.Z);
        // Without a camera the script gets the screen position itself: a pointer at (300, 200)
        // arrives as (300, 200, 10).
        var world = _camera != null ? _camera.ScreenToWorldPoint(_mousePos) : _mousePos;
        ScriptCallbacks.Invoke(_onDragCallback, nameof(DragButton), SceneObject, eventData, world);
    }

    public void OnEndDrag(PointerEventData eventData) =>
        ScriptCallbacks.Invoke(_onEndDragCallback, nameof(DragButton), SceneObject, eventData);

    protected override void OnDestroy()
    {
        ScriptCallbacks.Release(ref _onBeginDragCallback);
        ScriptCallbacks.Release(ref _onDragCallback);
        ScriptCallbacks.Release(ref _onEndDragCallback);
    }
}
