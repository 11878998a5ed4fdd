using System.Numerics;

namespace Pelloran.Engine;

/// <summary>
/// What drawing components need of a drawing backend. Coordinates are pixels of the current
/// target, origin top-left, y down.
/// </summary>
public interface IRenderer
{
    /// <summary>Size of the current target: the screen, or the render target being drawn into.</summary>
    int Width { get; }
    int Height { get; }
    /// <summary>Fills the current clip area (the whole target when nothing is clipped).</summary>
    void Clear(Color color);
    void DrawRect(Rect rect, Color color);
    /// <summary>Draws <paramref name="source"/> (texture pixels) into <paramref name="dest"/>, tinted.</summary>
    void DrawTexture(Texture texture, Rect source, Rect dest, Color tint);
    /// <summary>
    /// Draws <paramref name="source"/> onto a four-cornered shape (rotated, sheared or mirrored),
    /// tinted, mixed toward its grey-scale by <paramref name="grey"/> (0 none, 1 fully grey).
    /// Backends without shapes draw the shape's bounds.
    /// </summary>
    void DrawQuad(Texture texture, Rect source, Quad quad, Color tint, float grey = 0) => DrawTexture(texture, source, quad.Bounds, tint);
    /// <summary>Draws one line of UTF-8 text with its top-left corner at <paramref name="position"/>.</summary>
    void DrawText(Font font, string text, Vector2 position, float size, Color color, float spacing = 0);
    Vector2 MeasureText(Font font, string text, float size, float spacing = 0);
    /// <summary>Restricts drawing to the intersection of <paramref name="rect"/> and the current clip.</summary>
    void PushClip(Rect rect);
    void PopClip();
    /// <summary>
    /// Draws into <paramref name="target"/> until the matching <see cref="EndTarget"/>; targets nest.
    /// Each target has its own clip stack. The target keeps its pixels between uses.
    /// </summary>
    void BeginTarget(RenderTarget target);
    void EndTarget();
    /// <summary>
    /// The pixels of the current target as drawn so far (straight alpha, rows top to bottom).
    /// The screen reads back opaque.
    /// </summary>
    Image ReadPixels();
}
