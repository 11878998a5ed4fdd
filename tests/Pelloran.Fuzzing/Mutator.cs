using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brackwater.Fuzz;

/// <summary>
/// Seeded mutations of byte strings, JSON texts and zip archives. The same seed gives the same
/// inputs, so a finding can be replayed from its seed and index.
/// </summary>
public sealed class Mutator(int seed)
{
    private readonly Random _rng = new(seed);

    public Random Random => _rng;

    private static readonly uint[] Interesting = [0, 1, 0x7F, 0x80, 0xFF, 0x7FFF, 0xFFFF, 0x7FFFFFFF, 0x80000000, 0xFFFFFFFF, 0xFFFFFFFE];

    /// <summary>One to four byte-level edits: bit flips, special values, insertions, deletions, copies, splices, truncation.</summary>
    public byte[] Bytes(byte[] input, IReadOnlyList<byte[]> corpus)
    {
        var b = new List<byte>(input);
        int edits = 1 + _rng.Next(4);
        for (int e = 0; e < edits; e++)
        {
            int at = b.Count == 0 ? 0 : _rng.Next(b.Count);
            switch (_rng.Next(8))
            {
                case 0 when b.Count > 0: b[at] ^= (byte)(1 << _rng.Next(8)); break;
                case 1 when b.Count > 0: b[at] = (byte)Interesting[_rng.Next(5)]; break;
                case 2 when b.Count >= 4:
                    at = Math.Min(at, b.Count - 4);
                    var word = BitConverter.GetBytes(Interesting[_rng.Next(Interesting.Length)]);
                    for (int i = 0; i < 4; i++) b[at + i] = word[i];
                    break;
                case 3:
                    var ins = new byte[1 + _rng.Next(8)];
                    _rng.NextBytes(ins);
                    b.InsertRange(at, ins);
                    break;
                case 4 when b.Count > 1: b.RemoveRange(at, Math.Min(b.Count - at, 1 + _rng.Next(16))); break;
                case 5 when b.Count > 1:
                    int len = Math.Min(b.Count - at, 1 + _rng.Next(32));
                    b.InsertRange(_rng.Next(b.Count), b.GetRange(at, len));
                    break;
                case 6 when corpus.Count > 0:
                    var other = corpus[_rng.Next(corpus.Count)];
                    int from = other.Length == 0 ? 0 : _rng.Next(other.Length);
                    b.RemoveRange(at, b.Count - at);
                    b.AddRange(other.AsSpan(from).ToArray());
                    break;
                case 7 when b.Count > 0: b.RemoveRange(at, b.Count - at); break;
            }
        }
        return b.ToArray();
    }

    private static readonly string[] Replacements = ["null", "0", "-1", "1e40", "2147483648", "0.5", "\"\"", "\"x\"", "\"#zz\"", "[]", "{}", "[null]", "true", "[1,2]", "{\"$ref\":5}"];

    /// <summary>
    /// A JSON-aware edit: a value replaced by one of another kind, a member removed or doubled;
    /// falls back to byte edits when the text is not JSON.
    /// </summary>
    public byte[] Json(byte[] input, IReadOnlyList<byte[]> corpus)
    {
        // a text that already holds a key twice cannot be walked as a tree
        try { return JsonEdit(input, corpus); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { return Bytes(input, corpus); }
    }

    private byte[] JsonEdit(byte[] input, IReadOnlyList<byte[]> corpus)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(input, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException) { return Bytes(input, corpus); }
        if (root == null || _rng.Next(10) == 0) return Bytes(input, corpus);
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        var target = nodes[_rng.Next(nodes.Count)];
        switch (_rng.Next(4))
        {
            case 0 or 1 when target.Parent != null:
                Replace(target, JsonNode.Parse(Replacements[_rng.Next(Replacements.Length)]));
                break;
            case 2 when target.Parent is JsonObject o:
                o.Remove(target.GetPropertyName());
                break;
            case 3 when target.Parent is JsonObject:
                // a key twice: only text can say so
                var name = target.GetPropertyName();
                var text = root.ToJsonString();
                var member = JsonSerializer.Serialize(name) + ":" + target.ToJsonString();
                int i = text.IndexOf(member, StringComparison.Ordinal);
                return Encoding.UTF8.GetBytes(i < 0 ? text : text.Insert(i, member + ","));
            default:
                return Bytes(input, corpus);
        }
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    private static void Collect(JsonNode? n, List<JsonNode> into)
    {
        if (n == null) return;
        into.Add(n);
        if (n is JsonObject o) foreach (var (_, v) in o) Collect(v, into);
        else if (n is JsonArray a) foreach (var v in a) Collect(v, into);
    }

    private static void Replace(JsonNode target, JsonNode? with)
    {
        switch (target.Parent)
        {
            case JsonObject o: o[target.GetPropertyName()] = with; break;
            case JsonArray a: a[target.GetElementIndex()] = with; break;
        }
    }

    /// <summary>
    /// An edit of a zip archive: an entry's size claim forged, or one entry's content mutated
    /// (as JSON when it is JSON) and the archive written again; else byte edits of the whole.
    /// </summary>
    public byte[] Zip(byte[] input, IReadOnlyList<byte[]> corpus)
    {
        var names = ZipForgery.EntryNames(input);
        int pick = _rng.Next(10);
        if (names.Count == 0 || pick < 2) return Bytes(input, corpus);
        var name = names[_rng.Next(names.Count)];
        if (pick < 4) return ZipForgery.ForgeSize(input, name, Interesting[_rng.Next(Interesting.Length)] ^ (uint)_rng.Next(3));
        try
        {
            // the directory scan above may see names the archive reader does not: pick from what it reads
            var entries = ZipForgery.Read(input);
            if (entries.Count == 0) return Bytes(input, corpus);
            name = entries.Keys.ElementAt(_rng.Next(entries.Count));
            var content = entries[name];
            entries[name] = name.EndsWith(".json", StringComparison.Ordinal) ? Json(content, []) : Bytes(content, []);
            return ZipForgery.Write(entries);
        }
        // an input already damaged may not even read back; then edit its bytes
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or InvalidOperationException)
        {
            return Bytes(input, corpus);
        }
    }
}
