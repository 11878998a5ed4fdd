namespace Pelloran.Engine;

/// <summary>The axis along which a grid fills a row (horizontal) or a column (vertical) first.</summary>
public enum GridAxis { Horizontal, Vertical }
