/*
 * Builds matching skeleton JSON, atlas texture and sprite regions in memory, so animation tests
 * need no asset files. The JSON names the regions "body" and "alt", and the atlas, the region list
 * and the sprites must all keep those names and the same two 8 x 8 halves. Tests can take the
 * parts singly or get a finished asset, optionally from their own JSON.
 */
using System.Text.Json.Nodes;
using Pelloran.Engine;

namespace Pelloran.TestSupport;

/// <summary>
/// A small skeleton for tests: bone "root", child "body" 20 px up, slot "body" showing a 20 x 40
/// region "body" (or "alt"); for every direction prefix a "walk" (body turns 0 to 10 degrees and
/// back over 0.5 s, event "step" at 0.25 s) and a "stand" (0.5 s, still).
/// </summary>
public static class SkeletonFixture
{
    public static readonly string[] Prefixes = ["e_", "a_", "f_", "h_", "d_", "g_", "c_", "b_"];

    /// <summary>
    /// Each prefix gets a walk, a stand and one animation per extra action, so one extra action
    /// makes 8 x 3 = 24. An extra action named "walk" or "stand" would replace the built-in one,
    /// since the indexer overwrites.
    /// </summary>
    public static string Json(string atlas = "hero_atlas", params string[] extraActions)
    {
        var animations = new JsonObject();
        foreach (var p in Prefixes)
        {
            // The nodes are built anew for each prefix because a JsonNode can have only one
            // parent; sharing one between animations would throw.
            animations[p + "walk"] = new JsonObject
            {
                ["bones"] = new JsonObject { ["body"] = new JsonObject { ["rotate"] = new JsonArray(
                    new JsonObject { ["time"] = 0, ["angle"] = 0 },
                    new JsonObject { ["time"] = 0.25, ["angle"] = 10 },
                    new JsonObject { ["time"] = 0.5, ["angle"] = 0 }) } },
                ["events"] = new JsonArray(new JsonObject { ["time"] = 0.25, ["name"] = "step" }),
            };
            // There are no keys here to give a length, so the duration is stated; extra actions
            // instead have a single key at time 0 that switches the slot to "alt".
            animations[p + "stand"] = new JsonObject { ["duration"] = 0.5 };
            foreach (var a in extraActions)
                animations[p + a] = new JsonObject { ["slots"] = new JsonObject { ["body"] = new JsonObject { ["attachment"] = new JsonArray(new JsonObject { ["time"] = 0, ["name"] = "alt" }) } } };
        }
        var root = new JsonObject
        {
            ["skeleton"] = new JsonObject { ["name"] = "hero", ["version"] = 1, ["atlas"] = atlas },
            ["bones"] = new JsonArray(new JsonObject { ["name"] = "root" }, new JsonObject { ["name"] = "body", ["parent"] = "root", ["y"] = 20 }),
            ["slots"] = new JsonArray(new JsonObject { ["name"] = "body", ["bone"] = "body", ["attachment"] = "body" }),
            ["skins"] = new JsonObject { ["default"] = new JsonObject { ["body"] = new JsonObject
            {
                ["body"] = new JsonObject { ["region"] = "body", ["width"] = 20, ["height"] = 40 },
                ["alt"] = new JsonObject { ["region"] = "alt", ["width"] = 20, ["height"] = 40 },
            } } },
            ["events"] = new JsonObject { ["step"] = new JsonObject() },
            ["animations"] = animations,
        };
        return root.ToJsonString();
    }

    /// <summary>An atlas image: left half red ("body"), right half blue ("alt"), 8 x 8 each.</summary>
    public static Texture Atlas(string name = "hero_atlas")
    {
        // Columns 0 to 7 are red and 8 to 15 blue, so a pixel's colour tells which attachment was
        // drawn.
        var img = new Image(16, 8);
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 16; x++) img.SetPixel(x, y, x < 8 ? new Color(220, 30, 30) : new Color(30, 30, 220));
        return new Texture(name, img);
    }

    /// <summary>
    /// Builds a new array on each access, so a test may change its copy without affecting others.
    /// </summary>
    public static SpriteDefinition[] Regions =>
    [
        new() { Name = "body", Rect = [0, 0, 8, 8] },
        new() { Name = "alt", Rect = [8, 0, 8, 8] },
    ];

    public static SkeletonDataAsset Asset(string? json = null)
    {
        var tex = Atlas();
        // These rectangles repeat those in the region list; change both together with the atlas.
        // The pivot is the centre of each sprite.
        var sprites = new[] { new Sprite("body", tex, new Rect(0, 0, 8, 8), new(0.5f, 0.5f)), new Sprite("alt", tex, new Rect(8, 0, 8, 8), new(0.5f, 0.5f)) };
        return SkeletonDataAsset.FromJson("hero", json ?? Json(), sprites);
    }
}
