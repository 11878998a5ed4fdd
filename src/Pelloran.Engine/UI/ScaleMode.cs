namespace Pelloran.Engine;

/// <summary>ConstantPixelSize keeps the scale factor; ScaleWithScreenSize fits a design size to the screen.</summary>
public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }
