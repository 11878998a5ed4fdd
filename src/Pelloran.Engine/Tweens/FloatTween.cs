/*
 * Hands a setter the eased mix of two fixed endpoints: from 10 to 20 with OutQuad, half time gives
 * 17.5.
 */
namespace Pelloran.Engine;

internal sealed class FloatTween : Tween
{
    private readonly float _from, _to;
    private readonly Action<float> _setter;

    public FloatTween(float from, float to, float duration, Action<float> setter) : base(duration)
    {
        _from = from; _to = to; _setter = setter;
    }

    protected override void Apply(float t) => _setter(_from + (_to - _from) * Eased(t));
}
