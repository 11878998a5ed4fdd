/*
 * Adds script callbacks for press and release to the normal button. SetCallback stores the two
 * functions, the pointer overrides run the base behaviour first and then invoke them, and
 * OnDestroy releases them.
 */
using Pelloran.Bramble;
using Pelloran.Engine;
using Pelloran.Loomkit;

/// <summary>A button that also reports press and release to script functions.</summary>
public class ButtonEx : Button
{
    private LuaFunction? _onDownCallback;
    private LuaFunction? _onUpCallback;

    /// <summary>
    /// Sets both callbacks together: null for one of them replaces the function held so far.
    /// </summary>
    public void SetCallback([ScriptCallback("obj: Pelloran.Engine.SceneObject, eventData: Pelloran.Engine.PointerEventData")] LuaFunction? onDownCallback,
        [ScriptCallback("obj: Pelloran.Engine.SceneObject, eventData: Pelloran.Engine.PointerEventData")] LuaFunction? onUpCallback)
    {
        ScriptCallbacks.Replace(ref _onDownCallback, onDownCallback);
        ScriptCallbacks.Replace(ref _onUpCallback, onUpCallback);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        ScriptCallbacks.Invoke(_onDownCallback, nameof(ButtonEx), SceneObject, eventData);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        ScriptCallbacks.Invoke(_onUpCallback, nameof(ButtonEx), SceneObject, eventData);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The fields hold script functions, which are given up here along with the button.
        ScriptCallbacks.Release(ref _onDownCallback);
        ScriptCallbacks.Release(ref _onUpCallback);
    }
}
