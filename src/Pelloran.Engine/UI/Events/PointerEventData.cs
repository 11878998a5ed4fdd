using System.Numerics;

namespace Pelloran.Engine;

/// <summary>The pointer as the event system tracks it. Positions are screen pixels, origin top-left, y down.</summary>
public sealed class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem eventSystem) : base(eventSystem) { }

    /// <summary>0 is the primary button.</summary>
    public int Button { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }
    /// <summary>The topmost graphic under the pointer this frame.</summary>
    public Graphic? CurrentRaycast { get; internal set; }
    /// <summary>The topmost graphic under the pointer when the button went down.</summary>
    public Graphic? PressRaycast { get; internal set; }
    /// <summary>The camera of the canvas the pointer is over (null for overlay canvases).</summary>
    public Camera? EnterEventCamera { get; internal set; }
    /// <summary>The camera of the canvas the press landed on (null for overlay canvases).</summary>
    public Camera? PressEventCamera { get; internal set; }
    public SceneObject? PointerEnter { get; internal set; }
    /// <summary>The object that took the press (its down or click handler), or null.</summary>
    public SceneObject? PointerPress { get; internal set; }
    /// <summary>The object under the pointer when it was pressed, handler or not.</summary>
    public SceneObject? RawPointerPress { get; internal set; }
    public SceneObject? PointerDrag { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }
    /// <summary>A handler of the potential drag may turn this off to drag from the first movement.</summary>
    public bool UseDragThreshold { get; set; } = true;
    public int ClickCount { get; internal set; }
    public double ClickTime { get; internal set; }
    /// <summary>Objects the pointer is over: the entered object and its ancestors, outermost first.</summary>
    public List<SceneObject> Hovered { get; } = new();

    public bool IsPointerMoving => Delta.LengthSquared() > 0;
}
