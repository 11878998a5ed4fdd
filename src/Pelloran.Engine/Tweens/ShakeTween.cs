using System.Numerics;

namespace Pelloran.Engine;

/// <summary>
/// Shakes a local position in its x-y plane: vibrato × duration jolts (at least two), each turning
/// about 180° ± randomness degrees from the last, the last one back to the start. With fade-out the
/// jolts shrink linearly to nothing.
/// </summary>
internal sealed class ShakeTween : Tween
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private readonly float _strength, _randomness;
    private readonly int _vibrato;
    private readonly bool _snapping, _fadeOut;
    private readonly Random _random;
    private Vector3 _start;
    private Vector3[] _points = Array.Empty<Vector3>();

    public ShakeTween(Transform transform, float duration, float strength, int vibrato, float randomness, bool snapping, bool fadeOut, Random random)
        : this(() => transform.LocalPosition, p => transform.LocalPosition = p, duration, strength, vibrato, randomness, snapping, fadeOut, random)
    {
        Target = transform;
    }

    /// <summary>Shakes a value read once from <paramref name="get"/> at the start and handed to <paramref name="set"/>.</summary>
    public ShakeTween(Func<Vector3> get, Action<Vector3> set, float duration, float strength, int vibrato, float randomness, bool snapping, bool fadeOut, Random random)
        : base(duration)
    {
        _get = get; _set = set; _strength = strength; _vibrato = vibrato; _randomness = randomness;
        _snapping = snapping; _fadeOut = fadeOut; _random = random;
        SetEase(Ease.Linear);
    }

    public int JoltCount => _points.Length;

    protected override void OnStart()
    {
        _start = _get();
        int n = Math.Max(2, (int)(_vibrato * Duration));
        _points = new Vector3[n];
        float angle = (float)(_random.NextDouble() * 360);
        float rnd = Math.Clamp(_randomness, 0, 180);
        for (int i = 0; i < n - 1; i++)
        {
            if (i > 0) angle = angle - 180 + (float)(_random.NextDouble() * 2 - 1) * rnd;
            float s = _fadeOut ? _strength * (n - i) / n : _strength;
            float a = angle * MathF.PI / 180f;
            _points[i] = new Vector3(MathF.Cos(a) * s, MathF.Sin(a) * s, 0);
        }
        _points[n - 1] = Vector3.Zero;
    }

    protected override void Apply(float t)
    {
        int n = _points.Length;
        float u = Eased(t) * n;
        int i = Math.Min(n - 1, (int)u);
        float f = Math.Clamp(u - i, 0, 1);
        var from = i == 0 ? Vector3.Zero : _points[i - 1];
        var offset = t >= 1 ? Vector3.Zero : Vector3.Lerp(from, _points[i], f);
        var p = _start + offset;
        if (_snapping) p = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));
        _set(p);
    }
}
