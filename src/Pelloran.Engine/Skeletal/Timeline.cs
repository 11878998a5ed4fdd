namespace Pelloran.Engine;

/// <summary>Keys over time for one property of one bone or slot; applied on top of the setup pose.</summary>
public abstract class Timeline
{
    public abstract float Duration { get; }
    public abstract void Apply(Skeleton skeleton, float time);
}
