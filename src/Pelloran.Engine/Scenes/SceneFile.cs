using System.Text.Json.Nodes;

namespace Pelloran.Engine;

/// <summary>The scene file format: a JSON object with a format tag, a version and the root objects.</summary>
public static class SceneFile
{
    public const string Format = "pelloran.scene";
    public const int Version = 1;
    public const string Extension = ".scene.json";

    /// <summary>Parses a scene file into detached root objects, checking the format tag and version.</summary>
    public static List<SceneObject> Read(string text, string source, IAssetResolver? assets = null)
    {
        JsonNode? node;
        try { node = JsonNode.Parse(text); }
        catch (System.Text.Json.JsonException e) { throw new FormatException($"{source}: not valid JSON: {e.Message}", e); }
        if (node is not JsonObject root) throw new FormatException($"{source}: a scene file is a JSON object");
        var format = root["format"]?.GetValue<string>();
        if (format != Format) throw new FormatException($"{source}: format is '{format}', expected '{Format}'");
        var version = root["version"]?.GetValue<int>() ?? 0;
        if (version < 1 || version > Version) throw new FormatException($"{source}: version {version} is not supported (this build reads 1 to {Version})");
        var objects = root["objects"] as JsonArray ?? new JsonArray();
        return SceneObjectSerializer.ReadObjects(objects, assets, source);
    }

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
