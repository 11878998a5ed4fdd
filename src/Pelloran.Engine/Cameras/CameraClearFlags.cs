namespace Pelloran.Engine;

/// <summary>SolidColor fills the camera's viewport with its background colour before drawing; Nothing leaves it.</summary>
public enum CameraClearFlags { SolidColor, Nothing }
