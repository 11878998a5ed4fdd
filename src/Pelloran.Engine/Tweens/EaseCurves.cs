/*
 * Maps a time fraction to eased progress with one formula per curve. Evaluate clamps the input,
 * then picks the curve; the three bounce cases derive from OutBounce. Tween.Eased calls it with a
 * tween's linear fraction. Nothing is stored between calls.
 */
namespace Pelloran.Engine;

/// <summary>The ease curves: time fraction 0..1 in, progress out (0 at 0 and 1 at 1; elastic and back curves overshoot).</summary>
public static class EaseCurves
{
    private const float BackOvershoot = 1.70158f;
    private const float ElasticPeriod = 0.3f;

    public static float Evaluate(Ease ease, float t)
    {
        // Keeps the formulas in their domain: beyond 1, InCirc would take the root of a negative
        // number and give NaN.
        t = Math.Clamp(t, 0f, 1f);
        const float pi = MathF.PI;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1 - MathF.Cos(t * pi / 2);
            case Ease.OutSine: return MathF.Sin(t * pi / 2);
            case Ease.InOutSine: return -(MathF.Cos(pi * t) - 1) / 2;
            case Ease.InQuad: return t * t;
            case Ease.Unset:
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            // The first half is the in curve at half size and the second its mirror image: 0.25
            // gives 0.125, 0.75 gives 0.875, and both halves meet at 0.5.
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1 - MathF.Pow(1 - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8 * t * t * t * t : 1 - MathF.Pow(-2 * t + 2, 4) / 2;
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: return 1 - MathF.Pow(1 - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16 * t * t * t * t * t : 1 - MathF.Pow(-2 * t + 2, 5) / 2;
            // Zero is special because the power alone would start at 2^-10, about 0.001, not 0.
            case Ease.InExpo: return t == 0 ? 0 : MathF.Pow(2, 10 * t - 10);
            case Ease.OutExpo: return t == 1 ? 1 : 1 - MathF.Pow(2, -10 * t);
            case Ease.InOutExpo:
                if (t == 0 || t == 1) return t;
                return t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2;
            case Ease.InCirc: return 1 - MathF.Sqrt(1 - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1 - (t - 1) * (t - 1));
            case Ease.InOutCirc:
                return t < 0.5f ? (1 - MathF.Sqrt(1 - 4 * t * t)) / 2 : (MathF.Sqrt(1 - MathF.Pow(-2 * t + 2, 2)) + 1) / 2;
            case Ease.InElastic:
                // The endpoints are returned as they are, because the decaying sine leaves a
                // residue, about -0.0005 at 0.
                if (t == 0 || t == 1) return t;
                return -MathF.Pow(2, 10 * (t - 1)) * MathF.Sin((t - 1 - ElasticPeriod / 4) * 2 * pi / ElasticPeriod);
            case Ease.OutElastic:
                if (t == 0 || t == 1) return t;
                return MathF.Pow(2, -10 * t) * MathF.Sin((t - ElasticPeriod / 4) * 2 * pi / ElasticPeriod) + 1;
            case Ease.InOutElastic:
            {
                if (t == 0 || t == 1) return t;
                const float p = ElasticPeriod * 1.5f;
                // Recentres time to -1..1; at u = 0 the sine is -1, so both branches give 0.5.
                float u = t * 2 - 1;
                return u < 0
                    ? -0.5f * MathF.Pow(2, 10 * u) * MathF.Sin((u - p / 4) * 2 * pi / p)
                    : 0.5f * MathF.Pow(2, -10 * u) * MathF.Sin((u - p / 4) * 2 * pi / p) + 1;
            }
            // Dips below zero before rising: 0.5 gives about -0.088.
            case Ease.InBack: return t * t * ((BackOvershoot + 1) * t - BackOvershoot);
            case Ease.OutBack: { float u = t - 1; return u * u * ((BackOvershoot + 1) * u + BackOvershoot) + 1; }
            case Ease.InOutBack:
            {
                const float s = BackOvershoot * 1.525f;
                return t < 0.5f
                    ? MathF.Pow(2 * t, 2) * ((s + 1) * 2 * t - s) / 2
                    : (MathF.Pow(2 * t - 2, 2) * ((s + 1) * (t * 2 - 2) + s) + 2) / 2;
            }
            // Time and progress are both flipped, so the bounces that settle OutBounce open this
            // curve instead.
            case Ease.InBounce: return 1 - OutBounce(1 - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2;
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown ease curve");
        }
    }

    /// <summary>
    /// Joins four parabolas at 1/2.75, 2/2.75 and 2.5/2.75. As n equals d squared, neighbouring
    /// arcs both reach 1 at each join, which keeps the curve continuous; changing one constant
    /// alone opens jumps. For 0.5 the second arc gives 7.5625 * 0.04545^2 + 0.75, about 0.766.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
