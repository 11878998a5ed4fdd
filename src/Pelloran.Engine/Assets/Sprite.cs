using System.Numerics;

namespace Pelloran.Engine;

/// <summary>A rectangle of a texture, drawn as a picture of its own; stored as a sub-asset of the texture.</summary>
public class Sprite : EngineObject
{
    public Texture Texture { get; }
    /// <summary>In texture pixels, origin at the top-left corner, y downwards.</summary>
    public Rect Rect { get; }
    /// <summary>0 to 1 across the rectangle, (0, 0) the top-left corner.</summary>
    public Vector2 Pivot { get; }
    /// <summary>Nine-slice borders in pixels: left, top, right, bottom; zero for a plain sprite.</summary>
    public Vector4 Border { get; }

    public Sprite(string name, Texture texture, Rect rect, Vector2 pivot, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.X < 0 || rect.Y < 0 || rect.Width <= 0 || rect.Height <= 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"sprite '{name}' rectangle {rect} does not lie inside the {texture.Width}x{texture.Height} texture '{texture.Name}'");
        Name = name; Texture = texture; Rect = rect; Pivot = pivot; Border = border;
    }

    /// <summary>A sprite covering a whole texture, pivot in the middle.</summary>
    public static Sprite Whole(Texture texture) =>
        new(texture.Name, texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
}
