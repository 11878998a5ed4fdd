/*
 * Converts between scene objects and their JSON text. Read parses, checks the header and hands the
 * object list to SceneObjectSerializer, while Write wraps that serializer's output in the same
 * header. The source argument only labels errors.
 */
using System.Text.Json.Nodes;

namespace Pelloran.Engine;

/// <summary>The scene file format: a JSON object with a format tag, a version and the root objects.</summary>
public static class SceneFile
{
    public const string Format = "pelloran.scene";
    public const int Version = 1;
    public const string Extension = ".scene.json";

    /// <summary>Parses a scene file into detached root objects, checking the format tag and version; damaged text raises <see cref="DataFileException"/>.</summary>
    public static List<SceneObject> Read(string text, string source, IAssetResolver? assets = null)
    {
        JsonNode? node;
        try { node = JsonNode.Parse(text); }
        catch (System.Text.Json.JsonException e) { throw new DataFileException(source, "", $"not valid JSON: {e.Message}", e); }
        var objects = SceneObjectSerializer.Guard(source, "", () =>
        {
            // JSON text consisting of null parses to a null node and is rejected here as well.
            if (node is not JsonObject root) throw new DataFileException(source, "", "a scene file is a JSON object");
            // A missing or non-string tag becomes null and fails the comparison below.
            var format = root["format"] is JsonValue f && f.TryGetValue<string>(out var s) ? s : null;
            if (format != Format) throw new DataFileException(source, "$.format", $"format is '{format}', expected '{Format}'");
            // A missing or non-integer version becomes 0, which the range check rejects.
            var version = root["version"] is JsonValue v && v.TryGetValue<int>(out var n) ? n : 0;
            if (version < 1 || version > Version) throw new DataFileException(source, "$.version", $"version {version} is not supported (this build reads 1 to {Version})");
            // A missing or null list means an empty scene; any other non-list is an error.
            return root["objects"] switch
            {
                null => new JsonArray(),
                JsonArray a => a,
                _ => throw new DataFileException(source, "$.objects", "\"objects\" must be a list"),
            };
        });
        return SceneObjectSerializer.ReadObjects(objects, assets, source);
    }

    /// <summary>
    /// The name is written for information: Read does not look at it.
    /// </summary>
    public static string Write(string name, IEnumerable<SceneObject> roots)
    {
        var o = new JsonObject
        {
            ["format"] = Format,
            ["version"] = Version,
            ["name"] = name,
            ["objects"] = SceneObjectSerializer.WriteObjects(roots),
        };
        return o.ToJsonString(SceneObjectSerializer.Options);
    }
}
