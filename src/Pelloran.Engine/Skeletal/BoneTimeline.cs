/*
 * Poses one bone by adding sampled keys to its setup pose or multiplying it by them, and leaves
 * the world transform untouched until the skeleton's UpdateWorldTransform runs.
 */
namespace Pelloran.Engine;

/// <summary>Rotation, position or scale of one bone over time.</summary>
public sealed class BoneTimeline(int boneIndex, BoneTimelineKind kind, float[] times, float[] values, CurveKind[] curves)
    : CurveTimeline(times, values, curves, kind == BoneTimelineKind.Rotate ? 1 : 2)
{
    public int BoneIndex { get; } = boneIndex;
    public BoneTimelineKind Kind { get; } = kind;

    public override void Apply(Skeleton skeleton, float time)
    {
        var bone = skeleton.Bones[BoneIndex];
        // Working from the setup pose, not the bone's current one, keeps repeated calls from
        // adding up: setup 30 with a sampled 10 gives 40 each time.
        var d = bone.Data;
        switch (Kind)
        {
            case BoneTimelineKind.Rotate: bone.Rotation = d.Rotation + Sample(time, 0); break;
            case BoneTimelineKind.Translate: bone.X = d.X + Sample(time, 0); bone.Y = d.Y + Sample(time, 1); break;
            case BoneTimelineKind.Scale: bone.ScaleX = d.ScaleX * Sample(time, 0); bone.ScaleY = d.ScaleY * Sample(time, 1); break;
        }
    }
}
