/*
 * Models the JSON index of a bundle and converts it to and from text with one set of serializer
 * options. Parse first lets the serializer fill the object, then checks what the serializer
 * accepts but later code cannot use. A key left out keeps its initial value, such as an empty
 * dependency list, whereas an explicit null overwrites it, hence the null checks on properties
 * declared non-nullable.
 */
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

    /// <summary>
    /// AssetBundleManifest writes with these options too, so a change here alters the text of both.
    /// Skipping nulls keeps optional fields such as faceIndex and sprites out of entries that do
    /// not use them.
    /// </summary>
    internal static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>Reads and checks an index; <paramref name="source"/> names the bundle in messages. Raises <see cref="DataFileException"/>.</summary>
    public static BundleIndex Parse(string json, string source)
    {
        const string place = BundleFormat.IndexEntryName;
        BundleIndex? index;
        // The exception's JSON path, when there is one, is added to the place, giving for example
        // "bundle.json $.assets[2].name".
        try { index = JsonSerializer.Deserialize<BundleIndex>(json, Json); }
        catch (JsonException e) { throw new DataFileException(source, place + (e.Path is { } p ? " " + p : ""), $"the bundle index is not valid JSON: {e.Message}", e); }
        // The JSON text "null" is valid and deserializes to a null object.
        if (index == null) throw new DataFileException(source, place, "the bundle index is empty");
        if (index.Format != BundleFormat.Format) throw new DataFileException(source, place, $"format is '{index.Format}', expected '{BundleFormat.Format}'");
        if (index.Version < 1 || index.Version > BundleFormat.Version)
            throw new DataFileException(source, place, $"bundle version {index.Version} is not supported (this build reads 1 to {BundleFormat.Version})");
        if (index.Name == null) throw new DataFileException(source, place, "\"name\" is null");
        if (index.Dependencies == null || index.Dependencies.Any(d => d == null)) throw new DataFileException(source, place, "\"dependencies\" must be a list of names");
        if (index.Assets == null) throw new DataFileException(source, place, "\"assets\" must be a list");
        for (int i = 0; i < index.Assets.Count; i++)
        {
            var a = index.Assets[i];
            var at = $"{place} $.assets[{i}]";
            // Missing strings stay empty and explicit nulls become null, so one test covers both.
            // The third asset is reported at $.assets[2].
            if (a == null || string.IsNullOrEmpty(a.Name) || string.IsNullOrEmpty(a.Type) || string.IsNullOrEmpty(a.Entry))
                throw new DataFileException(source, at, "an asset of the index lacks its name, type or entry");
            // Sprites are optional, and their numbers are checked only once the texture is decoded
            // and its size known.
            if (a.Sprites != null)
                foreach (var sp in a.Sprites)
                    if (sp == null || sp.Name == null || sp.Rect == null) throw new DataFileException(source, at, $"a sprite of '{a.Name}' lacks its name or rect");
        }
        return index;
    }
}
