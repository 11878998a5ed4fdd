using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using Pelloran.Engine;

/// <summary>Fixtures the benchmarks write once: small PNGs and a large template.</summary>
public static class BenchData
{
    public static byte[] Png(int w, int h, int seed)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            raw.WriteByte(0);
            for (int x = 0; x < w; x++) raw.Write([(byte)(x * 4 + seed), (byte)(y * 4), (byte)(seed * 7), 255]);
        }
        var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, true)) zs.Write(raw.ToArray());
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        s.Write(head);
        var body = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        uint c = 0xFFFFFFFF;
        foreach (var b in body) { c ^= b; for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1; }
        BinaryPrimitives.WriteUInt32BigEndian(head, ~c);
        s.Write(head);
    }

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
            var parent = all[(i - 1) / 4];
            if (parent["children"] is not JsonArray children) parent["children"] = children = new JsonArray();
            children.Add(node);
            all.Add(node);
        }
        return new JsonObject { ["format"] = TemplateFile.Format, ["version"] = TemplateFile.Version, ["objects"] = new JsonArray(root) }.ToJsonString();
    }
}
