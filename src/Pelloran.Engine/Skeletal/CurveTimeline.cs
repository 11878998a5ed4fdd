/*
 * Turns sorted key times and one flat value array into a value at a given time, which subclasses
 * write to a bone or slot in Apply. The constructor checks lengths and order once, and Sample's
 * search depends on both. The arrays are kept, not copied, so a caller that changes them later
 * bypasses those checks.
 */
namespace Pelloran.Engine;

/// <summary>Keys of <see cref="Stride"/> numbers each, interpolated linearly or held (stepped).</summary>
public abstract class CurveTimeline : Timeline
{
    private readonly float[] _times;
    private readonly float[] _values;
    private readonly CurveKind[] _curves;

    protected CurveTimeline(float[] times, float[] values, CurveKind[] curves, int stride)
    {
        if (times.Length == 0) throw new ArgumentException("a timeline needs at least one key", nameof(times));
        if (values.Length != times.Length * stride || curves.Length != times.Length)
            throw new ArgumentException($"{times.Length} keys need {times.Length * stride} values and {times.Length} curves");
        for (int i = 1; i < times.Length; i++)
            if (times[i] < times[i - 1]) throw new ArgumentException($"key times must not go back ({times[i - 1]} then {times[i]})", nameof(times));
        _times = times; _values = values; _curves = curves; Stride = stride;
    }

    public int Stride { get; }
    public override float Duration => _times[^1];

    /// <summary>The interpolated value <paramref name="component"/> at <paramref name="time"/>; the first or last key outside the keys' span.</summary>
    public float Sample(float time, int component)
    {
        int n = _times.Length;
        if (time <= _times[0]) return _values[component];
        if (time >= _times[n - 1]) return _values[(n - 1) * Stride + component];
        // With times 0, 1, 1, 2, a time of 1.5 gives ~3, so i becomes 2. At exactly 1 the search
        // may land on either equal key, and the loop moves to the later one.
        int i = Array.BinarySearch(_times, time);
        if (i < 0) i = ~i - 1; // the key at or before time
        while (i + 1 < n && _times[i + 1] <= time) i++;
        float v0 = _values[i * Stride + component];
        if (_curves[i] == CurveKind.Stepped) return v0;
        float v1 = _values[(i + 1) * Stride + component];
        // The loop left the next key strictly later than time, so the divisor is above zero.
        float t = (time - _times[i]) / (_times[i + 1] - _times[i]);
        return v0 + (v1 - v0) * t;
    }
}
