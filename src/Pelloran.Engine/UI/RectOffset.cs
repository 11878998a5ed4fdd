namespace Pelloran.Engine;

/// <summary>Distances inside a rectangle's edges, in layout units (a layout group's padding).</summary>
public struct RectOffset
{
    public int Left, Right, Top, Bottom;

    public RectOffset(int left, int right, int top, int bottom)
    {
        Left = left; Right = right; Top = top; Bottom = bottom;
    }

    public readonly int Horizontal => Left + Right;
    public readonly int Vertical => Top + Bottom;

    public override readonly string ToString() => $"(L{Left} R{Right} T{Top} B{Bottom})";
}
