/*
 * Moves a content rectangle in answer to pointer drags, wheel notches and its own leftover
 * velocity. Dragging, scrolling and LateUpdate refresh the view and content bounds with
 * UpdateBounds, use CalculateOffset to learn how far a proposed position lies past the ends, and
 * write the result through SetContentAnchoredPosition. The drag handlers place the content, while
 * LateUpdate measures velocity during the drag, glides or springs after release, and then compares
 * the state with the last snapshot to raise OnValueChanged. The normalized properties convert the
 * same bounds to and from a fraction.
 */
using System.Numerics;

namespace Pelloran.Engine;

/// <summary>
/// A scroll area: dragging moves <see cref="Content"/> inside <see cref="Viewport"/>; released, it
/// keeps moving with its velocity, slowed by <see cref="DecelerationRate"/> (the share of velocity
/// left after one second), and an elastic area springs back from past its ends within about
/// <see cref="Elasticity"/> seconds. Motion runs on unscaled time. <see cref="OnValueChanged"/>
/// reports the normalized position whenever the content or the view moved.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? Content;
    /// <summary>The visible area; the scroll area's own rectangle when not set.</summary>
    public RectTransform? Viewport;
    public bool Horizontal = true;
    public bool Vertical = true;
    public ScrollMovementType MovementType = ScrollMovementType.Elastic;
    public float Elasticity = 0.1f;
    /// <summary>
    /// When off, no velocity is measured during a drag and content inside its ends stops at
    /// release; the elastic spring still works.
    /// </summary>
    public bool Inertia = true;
    public float DecelerationRate = 0.135f;
    /// <summary>Units moved per wheel notch; the device reports a notch as 1, so the default is about a line of text.</summary>
    public float ScrollSensitivity = 40f;

    [field: NonSerialized] public UIEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>
    /// In anchored-position units per second.
    /// </summary>
    [NonSerialized] private Vector2 _velocity;
    [NonSerialized] private bool _dragging;
    /// <summary>
    /// Both are taken at the start of a drag, and OnDrag computes every position from them instead
    /// of adding up small steps, so limiting one move leaves no error in the next.
    /// </summary>
    [NonSerialized] private Vector2 _pointerStartLocal, _contentStartPosition;
    /// <summary>
    /// All four are in the view's local space. The prev pair is the snapshot LateUpdate compares
    /// against.
    /// </summary>
    [NonSerialized] private (Vector2 min, Vector2 max) _viewBounds, _contentBounds, _prevViewBounds, _prevContentBounds;
    [NonSerialized] private Vector2 _prevPosition;
    [NonSerialized] private bool _hasPrev;

    /// <summary>
    /// A value set from outside takes effect in the next LateUpdate; during a drag with inertia it
    /// is blended away by the measured velocity.
    /// </summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }
    public bool IsDragging => _dragging;

    public RectTransform ViewRect => Viewport.OrNull() ?? SceneObject.RectTransform
        ?? throw new InvalidOperationException($"scroll area '{SceneObject.Name}' needs an object made with a rect transform");

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>
    /// Run before rectangles are read, so that bounds are not taken from an outdated layout;
    /// without a canvas among the parents nothing happens.
    /// </summary>
    private void EnsureLayout() => SceneObject.GetComponentInParent<Canvas>()?.EnsureLayout();

    /// <summary>
    /// Must run again after the content or view moves, because the offset and normalized
    /// calculations read the stored bounds and not the transforms.
    /// </summary>
    private void UpdateBounds()
    {
        var view = ViewRect.Rect;
        _viewBounds = (new Vector2(view.X, view.Y), new Vector2(view.XMax, view.YMax));
        var content = Content.OrNull();
        if (content == null) { _contentBounds = _viewBounds; return; }
        // Content corners go to world space and then into the view's local space, so a scaled or
        // rotated content still gets an upright box comparable with the view.
        var toView = content.LocalToWorld * ViewRect.WorldToLocal;
        var r = content.Rect;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        Span<Vector3> corners = stackalloc Vector3[] { new(r.X, r.Y, 0), new(r.XMax, r.YMax, 0), new(r.X, r.YMax, 0), new(r.XMax, r.Y, 0) };
        foreach (var c in corners)
        {
            var p = Vector3.Transform(c, toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        // Content smaller than the view behaves as if it filled it, placed by its pivot.
        var viewSize = _viewBounds.max - _viewBounds.min;
        var excess = viewSize - (max - min);
        var pivot = content.Pivot;
        // With a view from 0 to 100 and content from 60 to 100, the excess is 60: pivot 1 gives
        // min 60 - 60 = 0 and max 100, while pivot 0 keeps min at 60 and gives max 160, which
        // CalculateOffset then pulls back by 60.
        if (excess.X > 0) { min.X -= excess.X * pivot.X; max.X = min.X + viewSize.X; }
        if (excess.Y > 0) { min.Y -= excess.Y * pivot.Y; max.Y = min.Y + viewSize.Y; }
        _contentBounds = (min, max);
    }

    /// <summary>How far the content must move to sit inside the ends after moving by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == ScrollMovementType.Unrestricted) return offset;
        // The stored bounds belong to the current position, so callers pass the proposed position
        // minus the current one.
        var min = _contentBounds.min + delta;
        var max = _contentBounds.max + delta;
        if (Horizontal)
        {
            float minOffset = _viewBounds.min.X - min.X, maxOffset = _viewBounds.max.X - max.X;
            // A gap has opened at the low end. With a view from 0 to 100 and content from 0 to
            // 300, a delta of 20 puts min at 20, so the offset is -20. The 0.001 margin keeps
            // rounding noise from counting as an overshoot.
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            float maxOffset = _viewBounds.max.Y - max.Y, minOffset = _viewBounds.min.Y - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>
    /// Turns the distance dragged past an end into the smaller distance shown. It grows ever more
    /// slowly and stays below the view size: 100 units past the end of a 100 unit view show as (1 -
    /// 1 / 1.55) * 100, about 35.5.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    private void SetContentAnchoredPosition(Vector2 position)
    {
        var content = Content.OrNull();
        if (content == null) return;
        var cur = content.AnchoredPosition;
        // A locked axis keeps its present coordinate whatever the caller worked out, so callers
        // need not filter their moves.
        if (!Horizontal) position.X = cur.X;
        if (!Vertical) position.Y = cur.Y;
        // The bounds are refreshed with the move, since LateUpdate compares them with its snapshot
        // afterwards.
        if (position != cur) { content.AnchoredPosition = position; UpdateBounds(); }
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        // Pressing on gliding content stops it at once, even if no drag follows.
        if (eventData.Button == 0) _velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != 0 || !IsActiveAndEnabled || !Content.IsAlive()) return;
        EnsureLayout();
        UpdateBounds();
        // From the press point, so that the content keeps under the pointer across the drag threshold.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.PressPosition, eventData.PressEventCamera, out _pointerStartLocal);
        // Pairs with the pointer start above: the content's later position is this plus the
        // pointer's travel in view space.
        _contentStartPosition = Content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != 0 || !IsActiveAndEnabled || !Content.IsAlive()) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out var local)) return;
        UpdateBounds();
        // A pointer that went from 10 to 35 in view space puts the content 25 units from where the
        // drag began.
        var position = _contentStartPosition + (local - _pointerStartLocal);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        // Brings the content fully back to its end, which is the final answer for Clamped;
        // Unrestricted gets a zero offset here.
        position += offset;
        if (MovementType == ScrollMovementType.Elastic)
        {
            var viewSize = _viewBounds.max - _viewBounds.min;
            // The offset points back inside, so subtracting its damped form moves the content out
            // again by the reduced distance: an offset of -100 in a 100 unit view leaves it about
            // 35.5 past the end.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewSize.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewSize.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != 0) return;
        // The velocity stays as LateUpdate last measured it, and this is what carries the glide
        // on.
        _dragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !Content.IsAlive()) return;
        EnsureLayout();
        UpdateBounds();
        var delta = eventData.ScrollDelta;
        // A positive notch lowers the content's Y and so reveals what lies above; with the default
        // sensitivity one notch is 40 units down.
        delta.Y *= -1;
        if (Vertical && !Horizontal)
        {
            // With one scrolling axis the stronger of the two wheel directions drives it, so a
            // sideways wheel also scrolls a vertical list.
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        // Only Clamped is limited here; an elastic area may be scrolled past its end and is sprung
        // back by LateUpdate.
        if (MovementType == ScrollMovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
    }

    protected internal override void LateUpdate()
    {
        var content = Content.OrNull();
        if (content == null) return;
        EnsureLayout();
        UpdateBounds();
        // Without a world the time step is 0, which skips all motion and the divisions by it, but
        // changes are still reported.
        float dt = SceneObject.World?.Time.UnscaledDeltaTime ?? 0;
        var offset = CalculateOffset(Vector2.Zero);
        // During a drag the pointer decides the position, so spring and glide wait for the
        // release.
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0)
        {
            var position = content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                // The axes are handled apart, so one can spring back while the other still glides.
                // The spring starts from the current velocity, which lets a fling run a little
                // past the end before it returns.
                if (MovementType == ScrollMovementType.Elastic && off != 0)
                {
                    p = SmoothDamp(p, p + off, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    // Raising the rate to the time step makes the slowdown independent of frame
                    // rate: at 0.135, a velocity of 1000 is about 367 after half a second, in one
                    // step or in many.
                    v *= MathF.Pow(DecelerationRate, dt);
                    // The decay alone would never reach zero, so speeds below one unit per second
                    // are cut off.
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { position.X = p; _velocity.X = v; } else { position.Y = p; _velocity.Y = v; }
            }
            if (MovementType == ScrollMovementType.Clamped)
            {
                // Measured from the proposed position, so a glide that would cross the end in this
                // step stops exactly on it.
                offset = CalculateOffset(position - content.AnchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && Inertia && dt > 0)
        {
            // _prevPosition still holds the last snapshot here, so this must come before the
            // snapshot is renewed below.
            var newVelocity = (content.AnchoredPosition - _prevPosition) / dt;
            // Blending evens out jerky pointer input: a step of 0.016 s takes over 16% of the new
            // speed. Holding the pointer still before release lets the velocity fade.
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1, dt * 10));
        }
        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || content.AnchoredPosition != _prevPosition)
        {
            bool first = !_hasPrev;
            // The snapshot is stored before the event, so a handler that moves the content causes
            // a new report in the next LateUpdate. The first pass stores it without reporting.
            _prevViewBounds = _viewBounds; _prevContentBounds = _contentBounds; _prevPosition = content.AnchoredPosition; _hasPrev = true;
            if (!first) OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    /// <summary>Critically damped spring towards <paramref name="target"/>, reaching it in about <paramref name="smoothTime"/>.</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // Keeps the division below valid when Elasticity is 0; dt must be above zero, as the
        // overshoot branch divides by it.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // A cheap approximation of e^-x: for x = 0.5 it gives about 0.6063 against 0.6065.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        // From 100 towards 0 at rest, with smoothTime 0.1 and dt 0.025: omega is 20, temp is 50,
        // and the output is 150 * 0.6063, about 91.
        float output = target + (change + temp) * exp;
        // When the step passed the target, the value lands on it and the velocity becomes 0, so
        // the spring does not swing.
        if (target - current > 0 == output > target) { output = target; velocity = (output - target) / dt; }
        return output;
    }

    /// <summary>0 at the left (bottom), 1 at the right (top) end of the scrollable range.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalizedPosition(value.X, 0); SetNormalizedPosition(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalizedPosition(value, 1);
    }

    private float GetNormalized(int axis)
    {
        UpdateBounds();
        float cMin = axis == 0 ? _contentBounds.min.X : _contentBounds.min.Y;
        float vMin = axis == 0 ? _viewBounds.min.X : _viewBounds.min.Y;
        float cSize = (axis == 0 ? _contentBounds.max.X : _contentBounds.max.Y) - cMin;
        float vSize = (axis == 0 ? _viewBounds.max.X : _viewBounds.max.Y) - vMin;
        // Content that fits has no range to divide by, so the answer is one end or the other.
        if (cSize <= vSize + 0.0001f) return vMin > cMin ? 1 : 0;
        // A view from 0 to 100 over content from -50 to 250 gives 50 / 200 = 0.25. The result is
        // not clamped, so an overshoot reads below 0 or above 1.
        return (vMin - cMin) / (cSize - vSize);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        var content = Content.OrNull();
        if (content == null) return;
        EnsureLayout();
        UpdateBounds();
        float cMin = axis == 0 ? _contentBounds.min.X : _contentBounds.min.Y;
        float vMin = axis == 0 ? _viewBounds.min.X : _viewBounds.min.Y;
        float hidden = ((axis == 0 ? _contentBounds.max.X : _contentBounds.max.Y) - cMin) - ((axis == 0 ? _viewBounds.max.X : _viewBounds.max.Y) - vMin);
        // Finds the shift that puts the content's low edge value * hidden before the view's. With
        // 200 units hidden, value 0.25 and both low edges at 0, the content moves by -50.
        float move = vMin - value * hidden - cMin;
        var ap = content.AnchoredPosition;
        if (MathF.Abs(move) > 0.01f)
        {
            if (axis == 0) ap.X += move; else ap.Y += move;
            // Written directly, so the position can be set on an axis that is locked for dragging;
            // OnValueChanged follows from LateUpdate, not from here.
            content.AnchoredPosition = ap;
        }
        // Otherwise a running glide would carry the content away from the position just set.
        if (axis == 0) _velocity.X = 0; else _velocity.Y = 0;
        UpdateBounds();
    }
}
