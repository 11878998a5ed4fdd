/*
 * Turns a pointer position into a number within limits and shows it through the anchors of two
 * rectangles. Presses and drags go through UpdateDrag to NormalizedValue and Value, and from there
 * into Set, which clamps, stores, redraws and then notifies. Changing a limit or the rounding
 * takes the same route without the event.
 */
using System.Numerics;

namespace Pelloran.Engine;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or dragging
/// along the slider. The fill rectangle stretches to the value; the handle sits at it.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public RectTransform? FillRect;
    public RectTransform? HandleRect;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    private float _minValue;
    private float _maxValue = 1f;
    private bool _wholeNumbers;
    private float _value;

    [field: NonSerialized] public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>
    /// UpdateVisuals is called apart from Set, which returns early when the value stays the same: a
    /// value of 5 in 0 to 10 stays 5 when the maximum becomes 20, yet its fraction drops from 0.5
    /// to 0.25.
    /// </summary>
    public float MinValue { get => _minValue; set { _minValue = value; Set(_value, false); UpdateVisuals(); } }
    public float MaxValue { get => _maxValue; set { _maxValue = value; Set(_value, false); UpdateVisuals(); } }
    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, false); UpdateVisuals(); } }

    public float Value
    {
        // MathF.Round takes halves to the even neighbour, so 2.5 reads as 2.
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction from <see cref="MinValue"/> to <see cref="MaxValue"/>.</summary>
    public float NormalizedValue
    {
        // Equal limits give 0 instead of dividing by zero. Limits in reverse order work too: 7.5
        // between 10 and 0 is -2.5 / -10 = 0.25.
        get => _maxValue == _minValue ? 0 : Math.Clamp((Value - _minValue) / (_maxValue - _minValue), 0, 1);
        set => Value = _minValue + (_maxValue - _minValue) * value;
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private float Clamp(float v)
    {
        // Sorted first, because Math.Clamp throws when the lower limit is above the upper.
        float lo = MathF.Min(_minValue, _maxValue), hi = MathF.Max(_minValue, _maxValue);
        v = Math.Clamp(v, lo, hi);
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool notify)
    {
        float v = Clamp(input);
        // Setting the same value again raises no event, which also ends the loop when a handler
        // writes the value back.
        if (_value == v) return;
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // A loaded value may lie outside its limits; it is corrected in the field directly, so
        // enabling raises no event.
        _value = Clamp(_value);
        UpdateVisuals();
    }

    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Axis;
        if (FillRect.IsAlive())
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // A reversed fill grows from the far end: at 0.3 it spans 0.7 to 1 instead of 0 to
            // 0.3.
            if (Reversed) { if (axis == 0) min.X = 1 - n; else min.Y = 1 - n; }
            else { if (axis == 0) max.X = n; else max.Y = n; }
            if (FillRect.AnchorMin != min) FillRect.AnchorMin = min;
            if (FillRect.AnchorMax != max) FillRect.AnchorMax = max;
        }
        if (HandleRect.IsAlive())
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float p = Reversed ? 1 - n : n;
            // Both anchors meet at one point along the axis, so the handle keeps its own size
            // there while it spans the other axis.
            if (axis == 0) { min.X = max.X = p; } else { min.Y = max.Y = p; }
            if (HandleRect.AnchorMin != min) HandleRect.AnchorMin = min;
            if (HandleRect.AnchorMax != max) HandleRect.AnchorMax = max;
        }
    }

    /// <summary>The rectangle along which the pointer maps to the value: the handle's (or fill's) parent, else the slider.</summary>
    private RectTransform ClickRect =>
        HandleRect.OrNull()?.Parent as RectTransform ?? FillRect.OrNull()?.Parent as RectTransform ?? RectTransform;

    private void UpdateDrag(PointerEventData e)
    {
        var rect = ClickRect;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, e.Position, e.PressEventCamera, out var local)) return;
        var r = rect.Rect;
        float size = Axis == 0 ? r.Width : r.Height;
        // A rectangle without extent cannot map a position, so the value is left alone.
        if (size <= 0) return;
        // Measured from the low edge, wherever the pivot is: with an edge at -50, a width of 200
        // and the pointer at 0, the fraction is 50 / 200 = 0.25.
        float along = Axis == 0 ? local.X - r.X : local.Y - r.Y;
        float n = Math.Clamp(along / size, 0, 1);
        NormalizedValue = Reversed ? 1 - n : n;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // The base takes the focus and shows the press before the value jumps to the pressed
        // point.
        base.OnPointerDown(eventData);
        if (eventData.Button == 0 && IsActiveAndEnabled && IsInteractable()) UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == 0 && IsActiveAndEnabled && IsInteractable()) UpdateDrag(eventData);
    }

    /// <summary>
    /// Without the threshold the handle follows the first small movement, not only a longer one.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;
}
