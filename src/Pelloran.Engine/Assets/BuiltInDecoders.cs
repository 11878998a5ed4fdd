/*
 * Turns the stored bytes of a bundle's assets into engine objects in two steps. Decode works on
 * the bytes and the index entry alone, and its result goes to Create of the same decoder, which
 * casts it back unchecked, so the two must change together. Create receives the bundle as well and
 * returns the asset's main object first, with sub-assets after it. Fonts and texts pass their
 * bytes through Decode untouched, while images, templates and manifests are parsed there.
 */
using System.Numerics;
using System.Text;
using StbImageSharp;

namespace Pelloran.Engine;

internal sealed class TextureDecoder : IAssetDecoder
{
    public object? Decode(BundleIndexEntry entry, byte[] bytes, string source) => DecodeImage(bytes, $"{source}: {entry.Entry}");

    /// <summary>PNG or JPEG bytes to RGBA pixels; throws <see cref="InvalidDataException"/> naming <paramref name="where"/>.</summary>
    public static Image DecodeImage(byte[] bytes, string where)
    {
        ImageResult r;
        // Asking for four components makes the library expand grey or RGB pictures too, so the
        // data holds width × height × 4 bytes. A failure in the library leaves as
        // InvalidDataException, which DataFileException.IsDataFault counts as bad input.
        try { r = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) { throw new InvalidDataException($"{where}: not a readable image: {e.Message}", e); }
        if (r == null || r.Width <= 0 || r.Height <= 0) throw new InvalidDataException($"{where}: not a readable image");
        return new Image(r.Width, r.Height, r.Data);
    }

    public IReadOnlyList<EngineObject> Create(BundleIndexEntry entry, object? decoded, AssetBundle bundle)
    {
        var texture = new Texture(entry.Name, (Image)decoded!);
        var list = new List<EngineObject> { texture };
        foreach (var s in entry.Sprites ?? [])
        {
            // The index check only ensures that a sprite has a name and a rect, so validation
            // against the real texture size has to come before the arrays are indexed below.
            s.Validate(texture.Width, texture.Height, $"{bundle.Name}: {entry.Name}");
            var pivot = s.Pivot is { } p ? new Vector2(p[0], p[1]) : new Vector2(0.5f, 0.5f);
            var border = s.Border is { } b ? new Vector4(b[0], b[1], b[2], b[3]) : default;
            list.Add(new Sprite(s.Name, texture, new Rect(s.Rect[0], s.Rect[1], s.Rect[2], s.Rect[3]), pivot, border));
        }
        return list;
    }
}

internal sealed class FontDecoder : IAssetDecoder
{
    public object? Decode(BundleIndexEntry entry, byte[] bytes, string source) => bytes;

    /// <summary>
    /// A missing face index means face 0; the builder leaves the field out in that case.
    /// </summary>
    public IReadOnlyList<EngineObject> Create(BundleIndexEntry entry, object? decoded, AssetBundle bundle) =>
        [new Font(entry.Name, (byte[])decoded!, entry.FaceIndex ?? 0)];
}

internal sealed class TextDecoder : IAssetDecoder
{
    public object? Decode(BundleIndexEntry entry, byte[] bytes, string source) => bytes;

    public IReadOnlyList<EngineObject> Create(BundleIndexEntry entry, object? decoded, AssetBundle bundle) =>
        [new TextAsset(entry.Name, (byte[])decoded!)];
}

internal sealed class TemplateDecoder : IAssetDecoder
{
    // Parsing the JSON is the costly part and may run on a worker; building objects may not.
    public object? Decode(BundleIndexEntry entry, byte[] bytes, string source) =>
        TemplateFile.ParseObjects(Encoding.UTF8.GetString(bytes), $"{source}: {entry.Entry}");

    public IReadOnlyList<EngineObject> Create(BundleIndexEntry entry, object? decoded, AssetBundle bundle)
    {
        var objects = (System.Text.Json.Nodes.JsonArray)decoded!;
        // The resolver gets this bundle as owner, so references with an empty bundle name are
        // looked up here.
        var template = TemplateFile.Build(objects, $"{bundle.Name}: {entry.Entry}", new BundleAssetResolver(bundle));
        template.Name = entry.Name;
        return [template];
    }
}

internal sealed class ManifestDecoder : IAssetDecoder
{
    public object? Decode(BundleIndexEntry entry, byte[] bytes, string source) =>
        AssetBundleManifest.Parse(Encoding.UTF8.GetString(bytes), $"{source}: {entry.Entry}");

    /// <summary>
    /// The manifest keeps the name its constructor set; the entry's name is not applied.
    /// </summary>
    public IReadOnlyList<EngineObject> Create(BundleIndexEntry entry, object? decoded, AssetBundle bundle) =>
        [(AssetBundleManifest)decoded!];
}
