namespace Pelloran.Engine;

/// <summary>
/// A texture that can be drawn into (see <see cref="IRenderer.BeginTarget"/>) and then drawn
/// like any other texture. GPU backends keep the drawn pixels on the GPU; read them with
/// <see cref="IRenderer.ReadPixels"/> while the target is current. <see cref="Texture.Image"/>
/// only carries the size (and is the drawing surface of software backends).
/// </summary>
public class RenderTarget : Texture
{
    public RenderTarget(string name, int width, int height) : base(name, new Image(width, height)) { }
}
