namespace Pelloran.Engine;

/// <summary>
/// A TrueType face (or one face of a collection) kept as bytes; drawing backends rasterise
/// only the code points that are actually drawn.
/// </summary>
public class Font : EngineObject
{
    public byte[] Data { get; }
    /// <summary>Face index inside a .ttc collection; 0 for a plain .ttf.</summary>
    public int FaceIndex { get; }
    /// <summary>Owned by the drawing backend; opaque to everything else.</summary>
    public object? BackendHandle { get; set; }

    public Font(string name, byte[] data, int faceIndex = 0)
    {
        Name = name; Data = data; FaceIndex = faceIndex;
    }
}
