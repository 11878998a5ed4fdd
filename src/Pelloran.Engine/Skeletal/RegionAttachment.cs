using System.Numerics;

namespace Pelloran.Engine;

/// <summary>A picture from the atlas placed on a bone: centred at (X, Y) in the bone's space, rotated and scaled.</summary>
public sealed class RegionAttachment
{
    public required string Name { get; init; }
    public required Sprite Region { get; init; }
    public float X { get; init; }
    public float Y { get; init; }
    public float Rotation { get; init; }
    public float ScaleX { get; init; } = 1;
    public float ScaleY { get; init; } = 1;
    public float Width { get; init; }
    public float Height { get; init; }
    public Color Color { get; init; } = Color.White;

    /// <summary>Corners in the bone's space: top-left, top-right, bottom-right, bottom-left of the picture.</summary>
    public void LocalCorners(Span<Vector2> corners)
    {
        float r = Rotation * MathF.PI / 180f, cos = MathF.Cos(r), sin = MathF.Sin(r);
        float hw = Width * 0.5f * ScaleX, hh = Height * 0.5f * ScaleY;
        Vector2 P(float lx, float ly) => new(X + lx * cos - ly * sin, Y + lx * sin + ly * cos);
        corners[0] = P(-hw, hh);
        corners[1] = P(hw, hh);
        corners[2] = P(hw, -hh);
        corners[3] = P(-hw, -hh);
    }
}
