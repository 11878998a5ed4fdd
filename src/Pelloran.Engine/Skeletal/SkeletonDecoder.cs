/*
 * Turns a bundle entry into a skeleton asset in two steps: Decode only parses the JSON, then
 * Create loads the atlas it names and resolves its regions to sprites.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Pelloran.Engine;

internal sealed class SkeletonDecoder : IAssetDecoder
{
    public object? Decode(BundleIndexEntry entry, byte[] bytes, string source) =>
        SkeletonJson.Parse(Encoding.UTF8.GetString(bytes), $"{source}: {entry.Entry}");

    public IReadOnlyList<EngineObject> Create(BundleIndexEntry entry, object? decoded, AssetBundle bundle)
    {
        var root = (JsonObject)decoded!;
        string where = $"{bundle.Name}: {entry.Entry}";
        var atlas = SkeletonJson.AtlasName(root);
        var regions = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        if (atlas != null)
        {
            var objects = bundle.LoadAssetWithSubAssets(atlas);
            if (!objects.OfType<Texture>().Any()) throw new InvalidDataException($"{where}: skeleton.atlas: the bundle has no texture '{atlas}'");
            // The first sprite of a name wins. When no atlas is named the table stays empty, so
            // Read rejects a skin that holds an attachment.
            foreach (var s in objects.OfType<Sprite>()) regions.TryAdd(s.Name, s);
        }
        return [new SkeletonDataAsset(entry.Name, SkeletonJson.Read(root, where, n => regions.GetValueOrDefault(n)))];
    }
}
