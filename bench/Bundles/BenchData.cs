/*
 * Makes the inputs for the load and pack benchmarks in memory: small PNG images and the JSON text
 * of a node tree. Both results depend only on the arguments, so repeated calls describe the same
 * pixels and the same tree. Template names its images img0, img1 and so on, and the caller must
 * supply sprites under those names.
 */
using System.Text;
using System.Text.Json.Nodes;
using Pelloran.Engine;

/// <summary>Fixtures the benchmarks write once: small PNGs and a large template.</summary>
public static class BenchData
{
    public static byte[] Png(int w, int h, int seed) =>
        TinyPng.Encode(w, h, (x, y) => ((byte)(x * 4 + seed), (byte)(y * 4), (byte)(seed * 7), 255));

    /// <summary>A template of <paramref name="nodes"/> objects, four levels deep, every node drawing one of the images.</summary>
    public static string Template(int nodes, int images, string bundle)
    {
        var root = new JsonObject { ["name"] = "Big" };
        var all = new List<JsonObject> { root };
        for (int i = 1; i < nodes; i++)
        {
            var node = new JsonObject
            {
                ["name"] = "n" + i,
                ["position"] = new JsonArray(i, i * 2, 0),
                ["components"] = new JsonArray(new JsonObject
                {
                    ["type"] = "ScreenSprite",
                    ["fields"] = new JsonObject
                    {
                        ["Sprite"] = new JsonObject { ["$asset"] = new JsonObject { ["bundle"] = bundle, ["name"] = "img" + (i % images) } },
                        ["Area"] = new JsonObject { ["X"] = 0.1, ["Y"] = 0.1, ["Width"] = 0.2, ["Height"] = 0.2 },
                    },
                }),
            };
            // Fills the tree breadth first with four children to a parent: nodes 1 to 4 hang under
            // node 0, node 5 under node 1, and node 199 under node 49.
            var parent = all[(i - 1) / 4];
            if (parent["children"] is not JsonArray children) parent["children"] = children = new JsonArray();
            children.Add(node);
            all.Add(node);
        }
        return new JsonObject { ["format"] = TemplateFile.Format, ["version"] = TemplateFile.Version, ["objects"] = new JsonArray(root) }.ToJsonString();
    }
}
