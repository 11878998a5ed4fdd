namespace Pelloran.Engine;

/// <summary>Truncate drops the lines that do not fit wholly in the rectangle's height; Overflow draws them below it.</summary>
public enum VerticalWrapMode { Truncate, Overflow }
