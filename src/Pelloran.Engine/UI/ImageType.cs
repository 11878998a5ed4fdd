namespace Pelloran.Engine;

/// <summary>Simple stretches the sprite over the rectangle; Sliced keeps the sprite's borders unscaled (nine-slice).</summary>
public enum ImageType { Simple, Sliced }
