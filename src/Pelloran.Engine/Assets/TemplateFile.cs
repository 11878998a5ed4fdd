using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pelloran.Engine;

/// <summary>
/// The object template file: like a scene file (the same object format and references) with
/// exactly one root object, the template's root.
/// </summary>
public static class TemplateFile
{
    public const string Format = "pelloran.template";
    public const int Version = 1;
    public const string Extension = ".template.json";

    /// <summary>Parses and checks the file's frame; the result is the one-element array of objects. Damaged text raises <see cref="DataFileException"/>.</summary>
    public static JsonArray ParseObjects(string text, string source)
    {
        JsonNode? node;
        try { node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new DataFileException(source, "", $"not valid JSON: {e.Message}", e); }
        return SceneObjectSerializer.Guard(source, "", () => CheckFrame(node, source));
    }

    internal static JsonArray CheckFrame(JsonNode? node, string source)
    {
        if (node is not JsonObject root) throw new DataFileException(source, "", "a template file is a JSON object");
        var format = root["format"] is JsonValue f && f.TryGetValue<string>(out var s) ? s : null;
        if (format != Format) throw new DataFileException(source, "$.format", $"format is '{format}', expected '{Format}'");
        var version = root["version"] is JsonValue v && v.TryGetValue<int>(out var n) ? n : 0;
        if (version < 1 || version > Version) throw new DataFileException(source, "$.version", $"version {version} is not supported (this build reads 1 to {Version})");
        if (root["objects"] is not JsonArray objects || objects.Count != 1)
            throw new DataFileException(source, "$.objects", "\"objects\" must hold exactly one object, the template's root");
        return objects;
    }

    /// <summary>Builds the template; asset references are resolved through <paramref name="assets"/>.</summary>
    public static ObjectTemplate Read(string text, string source, IAssetResolver? assets = null) =>
        Build(ParseObjects(text, source), source, assets);

    /// <summary>Builds the template from the objects array that <see cref="ParseObjects"/> returned.</summary>
    public static ObjectTemplate Build(JsonArray objects, string source, IAssetResolver? assets)
    {
        var roots = SceneObjectSerializer.ReadObjects(objects, assets, source);
        return new ObjectTemplate(roots[0]);
    }

    public static string Write(ObjectTemplate template)
    {
        var o = new JsonObject
        {
            ["format"] = Format,
            ["version"] = Version,
            ["objects"] = SceneObjectSerializer.WriteObjects([template.Root]),
        };
        return o.ToJsonString(SceneObjectSerializer.Options);
    }
}
