using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Pelloran.Engine;

/// <summary>One asset of a bundle index: its name, type and the archive entry holding its data.</summary>
public sealed class BundleIndexEntry
{
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("type")] public string Type { get; set; } = "";
    [JsonPropertyName("entry")] public string Entry { get; set; } = "";
    /// <summary>Fonts: the face of a collection.</summary>
    [JsonPropertyName("faceIndex")] public int? FaceIndex { get; set; }
    /// <summary>Textures: the sprites cut from it, its sub-assets.</summary>
    [JsonPropertyName("sprites")] public List<SpriteDefinition>? Sprites { get; set; }
    /// <summary>Values for asset types that later decoders add; kept as written.</summary>
    [JsonPropertyName("properties")] public JsonObject? Properties { get; set; }
}
