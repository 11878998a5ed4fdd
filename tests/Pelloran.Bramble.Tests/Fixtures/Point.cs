/*
 * Gives the tests an immutable class compared by value, so that two separate objects with the same
 * X and Y count as equal.
 */
namespace Pelloran.Bramble.Tests.Fixtures;

public sealed class Point : IEquatable<Point>
{
    public Point(int x, int y) { X = x; Y = y; }
    public int X { get; }
    public int Y { get; }
    public bool Equals(Point? o) => o is not null && o.X == X && o.Y == Y;
    public override bool Equals(object? obj) => Equals(obj as Point);
    public override int GetHashCode() => HashCode.Combine(X, Y);
    public override string ToString() => "(" + X + "," + Y + ")";
}
