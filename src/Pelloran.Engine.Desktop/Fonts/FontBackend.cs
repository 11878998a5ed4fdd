namespace Pelloran.Engine.Desktop;

/// <summary>What a renderer keeps for one <see cref="Font"/>: the standalone face and its atlases per pixel size.</summary>
internal sealed class FontBackend : IDisposable
{
    public RaylibRenderer Owner { get; }
    public byte[] Face { get; }
    public CharacterMap Map { get; }
    public Dictionary<int, GlyphAtlas> Atlases { get; } = new();

    public FontBackend(RaylibRenderer owner, Font font)
    {
        Owner = owner;
        Face = TrueTypeFaces.ExtractFace(font.Data, font.FaceIndex);
        Map = CharacterMap.Read(Face, 0);
    }

    public void Dispose()
    {
        foreach (var atlas in Atlases.Values) atlas.Dispose();
        Atlases.Clear();
    }
}
