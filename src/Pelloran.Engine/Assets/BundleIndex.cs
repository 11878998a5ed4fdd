using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pelloran.Engine;

/// <summary>The index entry of a bundle: format tag, version, bundle name, direct dependencies and assets.</summary>
public sealed class BundleIndex
{
    [JsonPropertyName("format")] public string Format { get; set; } = BundleFormat.Format;
    [JsonPropertyName("version")] public int Version { get; set; } = BundleFormat.Version;
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("dependencies")] public List<string> Dependencies { get; set; } = new();
    [JsonPropertyName("assets")] public List<BundleIndexEntry> Assets { get; set; } = new();

    internal static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>Reads and checks an index; <paramref name="source"/> names the bundle in messages.</summary>
    public static BundleIndex Parse(string json, string source)
    {
        BundleIndex? index;
        try { index = JsonSerializer.Deserialize<BundleIndex>(json, Json); }
        catch (JsonException e) { throw new InvalidDataException($"{source}: the bundle index is not valid JSON: {e.Message}", e); }
        if (index == null) throw new InvalidDataException($"{source}: the bundle index is empty");
        if (index.Format != BundleFormat.Format) throw new InvalidDataException($"{source}: format is '{index.Format}', expected '{BundleFormat.Format}'");
        if (index.Version < 1 || index.Version > BundleFormat.Version)
            throw new InvalidDataException($"{source}: bundle version {index.Version} is not supported (this build reads 1 to {BundleFormat.Version})");
        foreach (var a in index.Assets)
            if (string.IsNullOrEmpty(a.Name) || string.IsNullOrEmpty(a.Type) || string.IsNullOrEmpty(a.Entry))
                throw new InvalidDataException($"{source}: an asset of the index lacks its name, type or entry");
        return index;
    }
}
