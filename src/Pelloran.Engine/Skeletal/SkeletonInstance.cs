namespace Pelloran.Engine;

/// <summary>A skeleton with its animation state, advanced and posed together; shared by the world and UI skeleton components.</summary>
internal sealed class SkeletonInstance
{
    private SkeletonInstance(SkeletonData data)
    {
        Skeleton = new Skeleton(data);
        State = new AnimationState(data);
    }

    public Skeleton Skeleton { get; }
    public AnimationState State { get; }

    /// <summary>A fresh instance of the asset's data, or null without an asset.</summary>
    public static SkeletonInstance? Of(SkeletonDataAsset? asset) => asset.OrNull() is { } a ? new SkeletonInstance(a.Data) : null;

    public void Advance(float seconds, bool flipX)
    {
        State.Update(seconds);
        Pose(flipX);
    }

    public void Pose(bool flipX)
    {
        State.Apply(Skeleton);
        Skeleton.FlipX = flipX;
        Skeleton.UpdateWorldTransform();
    }

    /// <summary>Poses again when the flip changed since the last pose, so a flip shows before the next frame's tick.</summary>
    public void EnsureFlip(bool flipX)
    {
        if (Skeleton.FlipX != flipX) Pose(flipX);
    }
}
