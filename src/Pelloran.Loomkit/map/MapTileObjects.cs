using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>
/// Draws the tile objects of an imported map: tiles placed as objects in the map editor's object
/// layers (props, trees), which `loomkit map` lists in the map's layers text (NAME_layers, version 2)
/// with their sprites. Each stands on its bottom edge under the map's element layer and is sorted by the
/// row it stands in, so it overlaps walkers and buildings the way their rows do.
/// </summary>
public static class MapTileObjects
{
    /// <summary>
    /// Places every visible tile object of <paramref name="layersJson"/> with its sprite from
    /// <paramref name="bundle"/> (the map's bundle); one standing in row r gets the sorting order
    /// <paramref name="firstRowOrder"/> + r × <paramref name="orderPerRow"/>. Answers how many it placed
    /// (0 for a layers text without tile objects), or -1 with a logged error when the text is not one.
    /// Rotation and flips are kept in the text but not drawn.
    /// </summary>
    public static int Draw(Map map, AssetBundle bundle, string layersJson, int firstRowOrder, int orderPerRow)
    {
        if (map == null || bundle == null || layersJson == null)
        {
            DebugManager.Instance.LogError("MapTileObjects Error:map, bundle and layers are needed");
            return -1;
        }
        JsonObject root;
        try { root = JsonNode.Parse(layersJson) as JsonObject ?? throw new JsonException("not an object"); }
        catch (JsonException e)
        {
            DebugManager.Instance.LogError("MapTileObjects Error:layers are not valid JSON: " + e.Message);
            return -1;
        }
        var parent = map.ElementLayer.OrNull()?.Transform;
        var sprites = new Dictionary<int, Sprite?>();
        int placed = 0;
        foreach (var layer in root["objects"] as JsonArray ?? [])
        {
            if (layer is not JsonObject l || !Bool(l, "visible")) continue;
            foreach (var node in l["objects"] as JsonArray ?? [])
            {
                if (node is not JsonObject o || o["sprite"] is not JsonValue sv || !sv.TryGetValue<int>(out int index) || !Bool(o, "visible")) continue;
                if (!sprites.TryGetValue(index, out var sprite)) sprites[index] = sprite = SpriteOf(root, bundle, index);
                if (sprite == null)
                {
                    DebugManager.Instance.LogWarning($"MapTileObjects Warning:{bundle.Name} has no sprite {index} for object {Num(o, "id")}");
                    continue;
                }
                Place(map, parent, sprite, o, firstRowOrder + (int)Num(o, "cellY") * orderPerRow);
                placed++;
            }
        }
        return placed;
    }

    /// <summary>The object's bottom-left corner is (x, y) in the editor's pixels (y down from the map's top); its size is drawn.</summary>
    private static void Place(Map map, Transform? parent, Sprite sprite, JsonObject o, int order)
    {
        float w = (float)Num(o, "width"), h = (float)Num(o, "height");
        if (!(w > 0)) w = sprite.Rect.Width;
        if (!(h > 0)) h = sprite.Rect.Height;
        // Map-layer pixels: origin at the map's centre, y up.
        float left = (float)Num(o, "x") - map.MapWidth * 0.5f, bottom = map.MapHeight * 0.5f - (float)Num(o, "y");
        var go = new SceneObject("Tile_" + (Str(o, "name") is { Length: > 0 } n ? n : Num(o, "id").ToString(System.Globalization.CultureInfo.InvariantCulture)));
        if (parent != null) go.Transform.SetParent(parent, false);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        // The sprite's pivot is measured from its top-left corner.
        go.Transform.LocalPosition = new Vector3((left + sprite.Pivot.X * w) / 100f, (bottom + (1 - sprite.Pivot.Y) * h) / 100f, 0);
        go.Transform.LocalScale = new Vector3(w / sprite.Rect.Width, h / sprite.Rect.Height, 1);
    }

    /// <summary>Sprite <paramref name="index"/> of the layers text: its name, cut from the texture whose range holds the index.</summary>
    private static Sprite? SpriteOf(JsonObject root, AssetBundle bundle, int index)
    {
        if (root["sprites"] is not JsonArray names || index < 0 || index >= names.Count || Str(names[index], null) is not { } name) return null;
        foreach (var ts in root["tilesets"] as JsonArray ?? [])
        {
            if (ts is not JsonObject t) continue;
            int first = (int)Num(t, "firstSprite"), count = (int)Num(t, "count");
            if (index < first || index >= first + count || Str(t, "texture") is not { } texture) continue;
            return bundle.LoadAssetWithSubAssets(texture).OfType<Sprite>().FirstOrDefault(s => s.Name == name);
        }
        return null;
    }

    private static string? Str(JsonNode? n, string? name) =>
        (name == null ? n : (n as JsonObject)?[name]) is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    private static double Num(JsonObject o, string name) => o[name] is JsonValue v && v.TryGetValue<double>(out var d) ? d : 0;

    /// <summary>Absent counts as true: what a file does not hide is shown.</summary>
    private static bool Bool(JsonObject o, string name) => o[name] is not JsonValue v || !v.TryGetValue<bool>(out var b) || b;
}
