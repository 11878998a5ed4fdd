/*
 * Turns a press on a panel into script calls. SetCallback stores the functions; OnPointerDown and
 * OnPointerUp report their event and switch _isInDown, and Update polls the world's input only
 * while that flag is set. OnDestroy lets the base class clean up and then releases the functions.
 */
using System.Numerics;
using Pelloran.Bramble;
using Pelloran.Engine;
using Pelloran.Loomkit;

/// <summary>A panel reporting press, release and, while held, every frame's pointer position to script functions.</summary>
public class PanelMouseEvent : Selectable
{
    private LuaFunction? _onDownCallback;
    private LuaFunction? _onUpCallback;
    private LuaFunction? _onMoveCallback;
    private Vector3 _mousePos;
    private bool _isInDown;

    internal Vector3 MousePos => _mousePos;

    public void SetCallback([ScriptCallback("obj: Pelloran.Engine.SceneObject, eventData: Pelloran.Engine.PointerEventData")] LuaFunction? onDownCallback,
        [ScriptCallback("obj: Pelloran.Engine.SceneObject, eventData: Pelloran.Engine.PointerEventData")] LuaFunction? onUpCallback,
        [ScriptCallback("obj: Pelloran.Engine.SceneObject, pointer: Vector3")] LuaFunction? onMoveCallback)
    {
        ScriptCallbacks.Replace(ref _onDownCallback, onDownCallback);
        ScriptCallbacks.Replace(ref _onUpCallback, onUpCallback);
        ScriptCallbacks.Replace(ref _onMoveCallback, onMoveCallback);
        // Only Z matters later: Update overwrites X and Y and keeps the 10.
        _mousePos = new Vector3(0, 0, 10);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        _isInDown = true;
        ScriptCallbacks.Invoke(_onDownCallback, nameof(PanelMouseEvent), SceneObject, eventData);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        // Cleared before the script is called, so Update stops reporting even when the release
        // function is null or fails.
        _isInDown = false;
        ScriptCallbacks.Invoke(_onUpCallback, nameof(PanelMouseEvent), SceneObject, eventData);
    }

    protected override void Update()
    {
        if (!_isInDown) return;
        var input = SceneObject.World?.Input;
        if (input == null) return;
        // Stays in screen coordinates, unlike the world point of DragButton: a pointer at (300,
        // 200) is reported as (300, 200, 10), also in frames where it has not moved.
        _mousePos = new Vector3(input.PointerPosition.X, input.PointerPosition.Y, _mousePos.Z);
        ScriptCallbacks.Invoke(_onMoveCallback, nameof(PanelMouseEvent), SceneObject, _mousePos);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        ScriptCallbacks.Release(ref _onDownCallback);
        ScriptCallbacks.Release(ref _onUpCallback);
        ScriptCallbacks.Release(ref _onMoveCallback);
    }
}
