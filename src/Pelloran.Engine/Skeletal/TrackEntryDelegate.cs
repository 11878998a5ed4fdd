namespace Pelloran.Engine;

/// <summary>A notice about an animation on a track: started, ended (replaced or cleared) or completed a loop.</summary>
public delegate void TrackEntryDelegate(TrackEntry trackEntry);
