namespace Pelloran.Engine;

/// <summary>Flexible fits as many cells as the width (and height) allow; the others fix the column or row count.</summary>
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }
