using System.IO.Compression;
using System.Text;

namespace Pelloran.Engine;

/// <summary>
/// Writes a bundle in the container format that <see cref="AssetBundle"/> reads. Output depends
/// only on what was added: the index lists assets sorted by name and type, archive entries are
/// written in name order with a fixed time stamp.
/// </summary>
public sealed class AssetBundleBuilder
{
    private readonly List<(BundleIndexEntry Entry, byte[] Bytes)> _assets = new();
    private readonly SortedSet<string> _dependencies = new(StringComparer.Ordinal);
    private readonly Dictionary<BundleIndexEntry, string> _extensions = new(ReferenceEqualityComparer.Instance);

    public string Name { get; }

    public AssetBundleBuilder(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public int Count => _assets.Count;

    public void AddDependency(string bundleName)
    {
        if (bundleName != Name) _dependencies.Add(bundleName);
    }

    /// <summary>PNG or JPEG bytes, stored as they are; <paramref name="sprites"/> become the texture's sub-assets.</summary>
    public void AddTexture(string name, byte[] imageBytes, IEnumerable<SpriteDefinition>? sprites = null)
    {
        var ext = imageBytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G']) ? ".png" : ".jpg";
        var list = sprites?.ToList();
        Add(new BundleIndexEntry { Name = name, Type = BundleFormat.TextureType, Sprites = list is { Count: > 0 } ? list : null }, imageBytes, ext);
    }

    /// <summary>Skeleton data (JSON, see docs/formats.md); its atlas texture is looked up in the same bundle when loaded.</summary>
    public void AddSkeleton(string name, byte[] json) => Add(new BundleIndexEntry { Name = name, Type = BundleFormat.SkeletonType }, json, ".json");

    /// <summary>TrueType or OpenType bytes, or a collection with the face to use.</summary>
    public void AddFont(string name, byte[] fontBytes, int faceIndex = 0)
    {
        var ext = fontBytes.AsSpan().StartsWith("ttcf"u8) ? ".ttc" : ".ttf";
        Add(new BundleIndexEntry { Name = name, Type = BundleFormat.FontType, FaceIndex = faceIndex == 0 ? null : faceIndex }, fontBytes, ext);
    }

    public void AddText(string name, byte[] bytes) => Add(new BundleIndexEntry { Name = name, Type = BundleFormat.TextType }, bytes, "");

    /// <summary>A template file's text (<see cref="TemplateFile"/>).</summary>
    public void AddTemplate(string name, string templateJson) =>
        Add(new BundleIndexEntry { Name = name, Type = BundleFormat.TemplateType }, Encoding.UTF8.GetBytes(templateJson), ".json");

    /// <summary>A scene file's text (<see cref="SceneFile"/>); it loads as a text asset and through <see cref="AssetBundleSceneSource"/>.</summary>
    public void AddScene(string name, string sceneJson) =>
        Add(new BundleIndexEntry { Name = name, Type = BundleFormat.SceneType }, Encoding.UTF8.GetBytes(sceneJson), ".json");

    public void AddManifest(AssetBundleManifest manifest) =>
        Add(new BundleIndexEntry { Name = AssetBundleManifest.ObjectName, Type = BundleFormat.ManifestType }, Encoding.UTF8.GetBytes(manifest.ToJson()), ".json");

    /// <summary>Any asset type; <paramref name="extension"/> is appended to the entry name for readers of the archive.</summary>
    public void Add(BundleIndexEntry entry, byte[] bytes, string extension)
    {
        ArgumentException.ThrowIfNullOrEmpty(entry.Name);
        ArgumentException.ThrowIfNullOrEmpty(entry.Type);
        if (_assets.Any(a => a.Entry.Name == entry.Name && a.Entry.Type == entry.Type))
            throw new InvalidOperationException($"bundle '{Name}' already has a {entry.Type} named '{entry.Name}'");
        entry.Entry = "";
        _assets.Add((entry, bytes));
        _extensions[entry] = extension;
    }

    public byte[] ToArray()
    {
        using var ms = new MemoryStream();
        WriteTo(ms);
        return ms.ToArray();
    }

    public void WriteTo(Stream output)
    {
        var ordered = _assets.OrderBy(a => a.Entry.Name, StringComparer.Ordinal).ThenBy(a => a.Entry.Type, StringComparer.Ordinal).ToList();
        var used = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { BundleFormat.IndexEntryName };
        foreach (var (e, _) in ordered)
        {
            var baseName = $"{e.Type}/{SafeName(e.Name)}";
            var path = baseName + _extensions[e];
            for (int i = 2; !used.Add(path); i++) path = $"{baseName}~{i}{_extensions[e]}";
            e.Entry = path;
        }
        var index = new BundleIndex { Name = Name, Dependencies = _dependencies.ToList(), Assets = ordered.Select(a => a.Entry).ToList() };

        using var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true, Encoding.UTF8);
        Write(zip, BundleFormat.IndexEntryName, Encoding.UTF8.GetBytes(index.ToJson()), CompressionLevel.Optimal);
        foreach (var (e, bytes) in ordered.OrderBy(a => a.Entry.Entry, StringComparer.Ordinal))
        {
            // Pictures are compressed already; deflating them again costs time at every load.
            var level = e.Type == BundleFormat.TextureType ? CompressionLevel.NoCompression : CompressionLevel.Optimal;
            Write(zip, e.Entry, bytes, level);
        }
    }

    private static void Write(ZipArchive zip, string name, byte[] bytes, CompressionLevel level)
    {
        var entry = zip.CreateEntry(name, level);
        entry.LastWriteTime = BundleFormat.EntryTime;
        using var s = entry.Open();
        s.Write(bytes);
    }

    private static string SafeName(string name)
    {
        var sb = new StringBuilder(name.Length);
        foreach (var c in name) sb.Append(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_' ? c : '_');
        return sb.Length == 0 ? "_" : sb.ToString();
    }
}
