/*
 * Keeps the interaction state shared by widgets and turns it into a tint. The event handlers
 * record hover, press and focus in three flags and call ApplyState, which reads CurrentState and
 * colours the target graphic. Subclasses extend the virtual handlers and should call the base
 * versions, or the flags and the tint fall out of step with the pointer.
 */
namespace Pelloran.Engine;

/// <summary>
/// Base of the widgets the pointer and the keyboard focus act on. It tracks hover, press and
/// focus, takes the focus when pressed, and tints its target graphic by state (at once).
/// </summary>
public class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    private bool _interactable = true;
    public SelectionTransition Transition = SelectionTransition.ColorTint;
    /// <summary>The graphic tinted by state; the object's own graphic when not set.</summary>
    public Graphic? TargetGraphic;
    public ColorBlock Colors = ColorBlock.Default;

    [NonSerialized] private bool _pointerInside, _pointerDown, _hasSelection;

    public bool Interactable
    {
        get => _interactable;
        set { if (_interactable == value) return; _interactable = value; ApplyState(); }
    }

    public bool IsPointerInside => _pointerInside;
    public bool IsPointerDown => _pointerDown;
    public bool HasSelection => _hasSelection;

    public RectTransform RectTransform => SceneObject.RectTransform
        ?? throw new InvalidOperationException($"widget on '{SceneObject.Name}' needs an object made with a rect transform");

    /// <summary>
    /// The order decides which state shows when several hold: a focused widget under the pointer is
    /// Highlighted, and a press dragged off the widget stops showing as Pressed until the pointer
    /// returns.
    /// </summary>
    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : _pointerDown && _pointerInside ? SelectionState.Pressed
        : _pointerInside ? SelectionState.Highlighted
        : _hasSelection ? SelectionState.Selected
        : SelectionState.Normal;

    /// <summary>
    /// CurrentState asks this method and not the field, so an override also changes the tint, but
    /// only at the next ApplyState.
    /// </summary>
    public virtual bool IsInteractable() => _interactable;

    protected internal override void Awake()
    {
        if (!TargetGraphic.IsAlive()) TargetGraphic = GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ApplyState();

    protected internal override void OnDisable()
    {
        _pointerInside = _pointerDown = false;
        // The focus is dropped only if this object still holds it, so a selection that has moved
        // elsewhere survives.
        if (_hasSelection && EventSystem.Current is { } es && es.CurrentSelected == SceneObject) es.SetSelectedGameObject(null);
        _hasSelection = false;
        // Comes last, so that a tint applied by OnDeselect during the steps above does not remain
        // on a disabled widget.
        if (TargetGraphic.IsAlive()) TargetGraphic.StateTint = Color.White;
    }

    protected void ApplyState()
    {
        var g = TargetGraphic.OrNull();
        if (g == null) return;
        if (Transition != SelectionTransition.ColorTint) { g.StateTint = Color.White; return; }
        var c = CurrentState switch
        {
            SelectionState.Disabled => Colors.DisabledColor,
            SelectionState.Pressed => Colors.PressedColor,
            SelectionState.Highlighted => Colors.HighlightedColor,
            SelectionState.Selected => Colors.SelectedColor,
            _ => Colors.NormalColor,
        };
        // A multiplier of zero or less counts as 1, so an unset value does not turn the graphic
        // black.
        float m = Colors.ColorMultiplier <= 0 ? 1 : Colors.ColorMultiplier;
        // Channels are scaled as fractions and capped at 1: a red of 200 with multiplier 1.5 gives
        // 1.18 and becomes 1.
        g.StateTint = m == 1 ? c : Color.FromFloats(Math.Min(1, c.R / 255f * m), Math.Min(1, c.G / 255f * m), Math.Min(1, c.B / 255f * m), Math.Min(1, c.A / 255f * m));
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { _pointerInside = true; ApplyState(); }
    public virtual void OnPointerExit(PointerEventData eventData) { _pointerInside = false; ApplyState(); }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != 0) return;
        if (IsInteractable()) eventData.EventSystem.SetSelectedGameObject(SceneObject);
        // Recorded even when the widget is not interactable, since CurrentState puts Disabled
        // first; if it becomes interactable during the press, it shows as Pressed.
        _pointerDown = true;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != 0) return;
        // Needs no check that the pointer is inside, so a release elsewhere also ends the press.
        _pointerDown = false;
        ApplyState();
    }

    public virtual void OnSelect(BaseEventData eventData) { _hasSelection = true; ApplyState(); }
    public virtual void OnDeselect(BaseEventData eventData) { _hasSelection = false; ApplyState(); }
}
