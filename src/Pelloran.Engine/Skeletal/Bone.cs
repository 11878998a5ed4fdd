namespace Pelloran.Engine;

/// <summary>A bone's current local pose and its world transform (skeleton pixels, y up).</summary>
public sealed class Bone(BoneData data, Bone? parent)
{
    public BoneData Data { get; } = data;
    public Bone? Parent { get; } = parent;
    public float X, Y, Rotation, ScaleX = 1, ScaleY = 1;

    /// <summary>World transform: world = (A·x + B·y + WorldX, C·x + D·y + WorldY).</summary>
    public float A { get; private set; } = 1;
    public float B { get; private set; }
    public float C { get; private set; }
    public float D { get; private set; } = 1;
    public float WorldX { get; private set; }
    public float WorldY { get; private set; }

    public void SetToSetupPose()
    {
        X = Data.X; Y = Data.Y; Rotation = Data.Rotation; ScaleX = Data.ScaleX; ScaleY = Data.ScaleY;
    }

    internal void UpdateWorldTransform(float rootScaleX, float rootScaleY)
    {
        float r = Rotation * MathF.PI / 180f, cos = MathF.Cos(r), sin = MathF.Sin(r);
        float la = cos * ScaleX, lb = -sin * ScaleY, lc = sin * ScaleX, ld = cos * ScaleY;
        if (Parent == null)
        {
            A = la * rootScaleX; B = lb * rootScaleX; WorldX = X * rootScaleX;
            C = lc * rootScaleY; D = ld * rootScaleY; WorldY = Y * rootScaleY;
            return;
        }
        var p = Parent;
        WorldX = p.A * X + p.B * Y + p.WorldX;
        WorldY = p.C * X + p.D * Y + p.WorldY;
        A = p.A * la + p.B * lc; B = p.A * lb + p.B * ld;
        C = p.C * la + p.D * lc; D = p.C * lb + p.D * ld;
    }

    public System.Numerics.Vector2 LocalToWorld(System.Numerics.Vector2 p) => new(A * p.X + B * p.Y + WorldX, C * p.X + D * p.Y + WorldY);

    /// <summary>The bone's direction in the world in degrees (its local x axis).</summary>
    public float WorldRotation => MathF.Atan2(C, A) * 180f / MathF.PI;
}
