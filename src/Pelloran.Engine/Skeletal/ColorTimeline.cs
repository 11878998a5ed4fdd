namespace Pelloran.Engine;

/// <summary>A slot's tint (red, green, blue, alpha as 0 to 1) over time.</summary>
public sealed class ColorTimeline(int slotIndex, float[] times, float[] values, CurveKind[] curves)
    : CurveTimeline(times, values, curves, 4)
{
    public int SlotIndex { get; } = slotIndex;

    public override void Apply(Skeleton skeleton, float time)
    {
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
        skeleton.Slots[SlotIndex].Color = new Color(B(Sample(time, 0)), B(Sample(time, 1)), B(Sample(time, 2)), B(Sample(time, 3)));
    }
}
