namespace Pelloran.Engine;

/// <summary>How a video's frame is fitted to its camera's view.</summary>
public enum VideoAspectRatio { FitVertically, FitInside, Stretch }
