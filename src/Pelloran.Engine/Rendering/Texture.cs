namespace Pelloran.Engine;

/// <summary>
/// A picture that can be drawn. The engine keeps the pixels; a drawing backend uploads them
/// on first use and keeps its own handle in <see cref="BackendHandle"/>.
/// </summary>
public class Texture : EngineObject
{
    public Image Image { get; private set; }
    public int Width => Image.Width;
    public int Height => Image.Height;
    /// <summary>Bumped when the pixels change so that backends re-upload.</summary>
    public int Version { get; private set; }
    /// <summary>Owned by the drawing backend; opaque to everything else.</summary>
    public object? BackendHandle { get; set; }

    public Texture(string name, Image image) { Name = name; Image = image; }

    public void SetImage(Image image) { Image = image; Version++; }
}
