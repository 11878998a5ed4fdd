using System.Numerics;

namespace Pelloran.Engine;

/// <summary>A sprite placed in the world, drawn through <see cref="Camera.Main"/>; <see cref="PixelsPerUnit"/> sprite pixels make one world unit.</summary>
public sealed class SpriteRenderer : WorldDrawable
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    public float PixelsPerUnit = 100f;

    protected internal override void Draw(IRenderer renderer)
    {
        var sprite = Sprite.OrNull();
        var world = SceneObject.World;
        var cam = world != null ? Camera.MainOf(world) : null;
        if (sprite == null || cam == null || !sprite.Texture.IsAlive() || Color.A == 0) return;
        float w = sprite.Rect.Width / PixelsPerUnit, h = sprite.Rect.Height / PixelsPerUnit;
        // The sprite's pivot is measured from its top-left corner; world y is up.
        float left = -sprite.Pivot.X * w, top = sprite.Pivot.Y * h;
        var m = Transform.LocalToWorld;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var corner in new[] { new Vector3(left, top, 0), new Vector3(left + w, top, 0), new Vector3(left, top - h, 0), new Vector3(left + w, top - h, 0) })
        {
            var s = cam.WorldToScreenPoint(Vector3.Transform(corner, m));
            if (s.Z < cam.NearClipPlane || s.Z > cam.FarClipPlane) return;
            x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y); x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
        }
        renderer.DrawTexture(sprite.Texture, sprite.Rect, new Rect(x0, y0, x1 - x0, y1 - y0), Color);
    }
}
