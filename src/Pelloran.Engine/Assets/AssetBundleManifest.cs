using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pelloran.Engine;

/// <summary>
/// The build's list of bundles and their dependencies, stored in the bundle named "res" under
/// <see cref="ObjectName"/>. Dependency answers are transitive and in a stable order: every
/// bundle comes after the bundles it needs, so loading in that order meets no missing dependency.
/// </summary>
public sealed class AssetBundleManifest : EngineObject
{
    /// <summary>The name of the manifest object inside the manifest bundle.</summary>
    public const string ObjectName = "AssetBundleManifest";
    public const string Format = "pelloran.manifest";
    public const int Version = 1;

    private readonly SortedDictionary<string, string[]> _direct = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string[]> _all = new(StringComparer.Ordinal);

    /// <param name="bundles">bundle name → direct dependencies.</param>
    public AssetBundleManifest(IEnumerable<KeyValuePair<string, IEnumerable<string>>> bundles)
    {
        Name = ObjectName;
        foreach (var (name, deps) in bundles)
            _direct[name] = deps.Distinct(StringComparer.Ordinal).Where(d => d != name).OrderBy(d => d, StringComparer.Ordinal).ToArray();
    }

    public string[] GetAllAssetBundles() => _direct.Keys.ToArray();

    /// <summary>The bundles named as dependencies of <paramref name="bundleName"/> itself, sorted; empty for an unknown name.</summary>
    public string[] GetDirectDependencies(string bundleName) =>
        _direct.TryGetValue(bundleName, out var d) ? (string[])d.Clone() : [];

    /// <summary>
    /// Every bundle that <paramref name="bundleName"/> needs, directly or not: depth first over the
    /// sorted direct dependencies, each bundle after its own dependencies, each once.
    /// </summary>
    public string[] GetAllDependencies(string bundleName)
    {
        lock (_all)
        {
            if (!_all.TryGetValue(bundleName, out var all))
            {
                var order = new List<string>();
                var seen = new HashSet<string>(StringComparer.Ordinal) { bundleName };
                Visit(bundleName, order, seen);
                _all[bundleName] = all = order.ToArray();
            }
            return (string[])all.Clone();
        }
    }

    private void Visit(string name, List<string> order, HashSet<string> seen)
    {
        if (!_direct.TryGetValue(name, out var deps)) return;
        foreach (var d in deps)
        {
            if (!seen.Add(d)) continue; // a cycle or a shared dependency: each bundle once
            Visit(d, order, seen);
            order.Add(d);
        }
    }

    public string ToJson()
    {
        var bundles = new JsonArray();
        foreach (var (name, deps) in _direct)
            bundles.Add(new JsonObject { ["name"] = name, ["dependencies"] = new JsonArray(deps.Select(d => (JsonNode)JsonValue.Create(d)!).ToArray()) });
        var root = new JsonObject { ["format"] = Format, ["version"] = Version, ["bundles"] = bundles };
        return root.ToJsonString(BundleIndex.Json);
    }

    /// <summary>Reads a manifest written by <see cref="ToJson"/>; damaged text raises <see cref="DataFileException"/>.</summary>
    public static AssetBundleManifest Parse(string json, string source)
    {
        JsonNode? node;
        try { node = JsonNode.Parse(json); }
        catch (JsonException e) { throw new DataFileException(source, "", $"the manifest is not valid JSON: {e.Message}", e); }
        try
        {
            if (node is not JsonObject root || Text(root["format"]) != Format)
                throw new DataFileException(source, "$.format", $"not a manifest (format '{Format}' expected)");
            var version = root["version"] is JsonValue v && v.TryGetValue<int>(out var n) ? n : 0;
            if (version < 1 || version > Version) throw new DataFileException(source, "$.version", $"manifest version {version} is not supported");
            var list = new List<KeyValuePair<string, IEnumerable<string>>>();
            var bundles = root["bundles"] switch
            {
                null => new JsonArray(),
                JsonArray a => a,
                _ => throw new DataFileException(source, "$.bundles", "\"bundles\" must be a list"),
            };
            for (int i = 0; i < bundles.Count; i++)
            {
                var at = $"$.bundles[{i}]";
                if (bundles[i] is not JsonObject b) throw new DataFileException(source, at, "a manifest bundle is not an object");
                var name = Text(b["name"]) ?? throw new DataFileException(source, at, "a manifest bundle has no name");
                var deps = b["dependencies"] switch
                {
                    null => [],
                    JsonArray a => a.Select(d => Text(d) ?? throw new DataFileException(source, at + ".dependencies", "a dependency is not a name")).ToArray(),
                    _ => throw new DataFileException(source, at + ".dependencies", "\"dependencies\" must be a list of names"),
                };
                list.Add(new(name, deps));
            }
            return new AssetBundleManifest(list);
        }
        // a JSON object with the same key twice fails on first access
        catch (ArgumentException e) { throw new DataFileException(source, "", e.Message, e); }
    }

    private static string? Text(JsonNode? n) => n is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
}
