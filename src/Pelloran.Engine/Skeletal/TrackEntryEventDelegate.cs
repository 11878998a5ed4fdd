namespace Pelloran.Engine;

/// <summary>An event key of the animation playing on a track was passed.</summary>
public delegate void TrackEntryEventDelegate(TrackEntry trackEntry, SkeletonEvent e);
