/*
 * Loads the text as a YAML node tree and rebuilds it as JSON nodes, which Convert returns as one
 * string. ToNode walks mappings and sequences recursively and leaves each leaf to Scalar, which
 * picks the JSON type. Input that cannot be converted ends in a PackException, with the line where
 * one is known.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Loomkit.Cli.Pack;

/// <summary>
/// Reads a YAML template or scene source as the JSON it stands for, so that one reader checks and
/// stores both forms. Plain scalars that look like numbers, booleans or null become those; quoted
/// scalars stay strings.
/// </summary>
internal static class YamlToJson
{
    public static bool IsYaml(string file) =>
        file.EndsWith(".yaml", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".yml", StringComparison.OrdinalIgnoreCase);

    public static string Convert(string text, string relFile)
    {
        var stream = new YamlStream();
        try { stream.Load(new StringReader(text)); }
        catch (YamlException e) { throw new PackException(relFile, $"line {e.Start.Line}", "not valid YAML: " + e.Message); } // duplicate keys included
        if (stream.Documents.Count != 1) throw new PackException(relFile, "", "a YAML source holds exactly one document");
        // ToNode gives null for a root that is empty or null, and that is read as an empty object.
        return (ToNode(stream.Documents[0].RootNode, relFile) ?? new JsonObject()).ToJsonString();
    }

    private static JsonNode? ToNode(YamlNode node, string relFile)
    {
        switch (node)
        {
            case YamlMappingNode map:
                var o = new JsonObject();
                foreach (var (k, v) in map.Children)
                {
                    if (k is not YamlScalarNode key) throw new PackException(relFile, $"line {k.Start.Line}", "mapping keys are plain names");
                    o[key.Value!] = ToNode(v, relFile);
                }
                return o;
            case YamlSequenceNode seq:
                var a = new JsonArray();
                foreach (var item in seq.Children) a.Add(ToNode(item, relFile));
                return a;
            case YamlScalarNode s:
                return Scalar(s);
            default:
                throw new PackException(relFile, $"line {node.Start.Line}", "aliases and other YAML node kinds are not read");
        }
    }

    private static JsonNode? Scalar(YamlScalarNode s)
    {
        var v = s.Value ?? "";
        // Quoted and block styles force a string: "12" in quotes stays text, a bare 12 becomes a
        // number.
        if (s.Style != ScalarStyle.Plain) return JsonValue.Create(v);
        switch (v)
        {
            case "" or "~" or "null" or "Null" or "NULL": return null;
            case "true" or "True" or "TRUE": return JsonValue.Create(true);
            case "false" or "False" or "FALSE": return JsonValue.Create(false);
        }
        // Integers are tried first because a double cannot hold every long exactly. Only a leading
        // sign is allowed besides digits: 007 becomes 7, while 1,000 ends up as a string.
        if (long.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l)) return JsonValue.Create(l);
        // Takes fractions, exponents and integers too large for long. Results that are infinite or
        // NaN, such as that of 1e999, stay strings, since JSON has no number for them.
        if (double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && !double.IsInfinity(d) && !double.IsNaN(d)) return JsonValue.Create(d);
        return JsonValue.Create(v);
    }
}
