/*
 * Moves a transform's local position to a fixed goal, easing from a start that OnStart reads on
 * the first step.
 */
using System.Numerics;

namespace Pelloran.Engine;

internal sealed class MoveTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _to;
    private readonly bool _snapping;
    private Vector3 _from;

    public MoveTween(Transform transform, Vector3 to, float duration, bool snapping) : base(duration)
    {
        _transform = transform; _to = to; _snapping = snapping;
        Target = transform;
    }

    /// <summary>
    /// Read after any delay, so movement made before the first step shifts the start.
    /// </summary>
    protected override void OnStart() => _from = _transform.LocalPosition;

    protected override void Apply(float t)
    {
        var p = Vector3.Lerp(_from, _to, Eased(t));
        if (_snapping) p = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));
        _transform.LocalPosition = p;
    }
}
