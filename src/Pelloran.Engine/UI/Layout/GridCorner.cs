/*
 * Numeric order matters: GridLayoutGroup reads value % 2 as right and value / 2 as lower.
 */
namespace Pelloran.Engine;

public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }
