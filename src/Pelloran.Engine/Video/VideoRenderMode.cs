namespace Pelloran.Engine;

/// <summary>Where a video player draws: in front of everything its camera shows, or behind it.</summary>
public enum VideoRenderMode { CameraNearPlane, CameraFarPlane }
