/*
 * Packs each bundle of a source tree into bytes and checks its contents on the way, so that bad
 * input stops the pack. Compile dispatches each asset by type; templates and scenes are read once
 * through a CheckingResolver, which loads nothing but verifies every reference it is asked for and
 * records the bundle it leads to. Those records collect in _deps, which both Dependencies and
 * CheckCycles read. Compile all bundles before calling CheckCycles, as a bundle not yet compiled
 * looks as if it had no dependencies.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Pelloran.Engine;
using Pelloran.Loomkit;
using StbImageSharp;

namespace Loomkit.Cli.Pack;

/// <summary>Builds the res bundles of a source tree, checking every image, template, scene and reference.</summary>
internal sealed class BundleCompiler
{
    // The client reads either form; written unescaped, Chinese texts stay readable in the archive.
    private static readonly JsonSerializerOptions Output = new(SceneObjectSerializer.Options)
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly SourceTree _tree;
    /// <summary>
    /// Looked up by canonical name in CheckingResolver, so the tree's bundle names must be in that
    /// form. Two bundles of one name make the constructor throw.
    /// </summary>
    private readonly Dictionary<string, SourceBundle> _byName;
    /// <summary>bundle → dependency → the file whose reference made it.</summary>
    private readonly Dictionary<string, SortedDictionary<string, string>> _deps = new(StringComparer.Ordinal);

    public BundleCompiler(SourceTree tree)
    {
        _tree = tree;
        _byName = tree.Bundles.ToDictionary(b => b.Name, StringComparer.Ordinal);
    }

    /// <summary>
    /// Holds entries only for bundles already passed to Compile; it is the live dictionary, not a
    /// snapshot.
    /// </summary>
    public IReadOnlyDictionary<string, SortedDictionary<string, string>> Dependencies => _deps;

    public byte[] Compile(SourceBundle bundle)
    {
        var builder = new AssetBundleBuilder(bundle.Name);
        // A fresh set replaces any earlier one, so compiling a bundle again leaves no stale
        // entries. Ordinal sorting makes the order of written dependencies independent of the
        // order of references.
        var deps = _deps[bundle.Name] = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var a in bundle.Assets)
        {
            switch (a.Type)
            {
                case BundleFormat.TextureType: AddTexture(builder, a); break;
                case BundleFormat.FontType: AddFont(builder, a); break;
                case BundleFormat.TemplateType: builder.AddTemplate(a.Name, Template(bundle, a, deps)); break;
                case BundleFormat.SceneType: builder.AddScene(a.Name, Scene(bundle, a, deps)); break;
                case BundleFormat.SkeletonType: builder.AddSkeleton(a.Name, Skeleton(bundle, a)); break;
                // One Tiled map can add several assets, so it writes to the builder itself instead
                // of returning bytes.
                case SourceTree.TiledMapType: a.Map!.AddTo(builder); break;
                default: builder.AddText(a.Name, Read(a)); break;
            }
        }
        // Has to follow the loop, because templates and scenes fill deps while they are being
        // checked.
        foreach (var d in deps.Keys) builder.AddDependency(d);
        return builder.ToArray();
    }

    /// <summary>Checks the skeleton against its atlas in the same folder, so a bad one stops the pack rather than the client.</summary>
    private static byte[] Skeleton(SourceBundle bundle, SourceAsset a)
    {
        // The file's own bytes are returned at the end; the parsed skeleton serves the check alone
        // and is dropped.
        var bytes = Read(a);
        var where = a.RelFile;
        try
        {
            var root = SkeletonJson.Parse(System.Text.Encoding.UTF8.GetString(bytes), where);
            var atlasName = SkeletonJson.AtlasName(root);
            // The atlas is searched by name among this bundle's textures only. A skeleton that
            // names none goes on with an empty region set, so every region lookup then gives null.
            var atlas = atlasName == null ? null : bundle.Assets.FirstOrDefault(x => x.Type == BundleFormat.TextureType && x.Name == atlasName);
            if (atlasName != null && atlas == null) throw new PackException(a.RelFile, "skeleton.atlas", $"this folder has no image named '{atlasName}'");
            var regions = (atlas?.Sprites ?? []).Select(s => s.Name).ToHashSet(StringComparer.Ordinal);
            // The reader needs a Sprite for each region it finds, but the pack only cares whether
            // the name exists, so one 1x1 sprite answers for all known regions and no image is
            // decoded.
            var texture = new Texture("check", new Image(1, 1));
            var stand = new Sprite("check", texture, new Rect(0, 0, 1, 1), new System.Numerics.Vector2(0.5f, 0.5f));
            SkeletonJson.Read(root, where, n => regions.Contains(n) ? stand : null);
        }
        catch (InvalidDataException e)
        {
            // Splits "file: place: reason" into its columns. The limit of 3 keeps later colons in
            // the reason: "a.json: bones[1]: bad: x" gives the place "bones[1]" and the reason
            // "bad: x". With fewer parts the whole message becomes the reason.
            var parts = e.Message.Split(": ", 3);
            throw new PackException(a.RelFile, parts.Length == 3 ? parts[1] : "", parts.Length == 3 ? parts[2] : e.Message);
        }
        return bytes;
    }

    private static byte[] Read(SourceAsset a)
    {
        try { return File.ReadAllBytes(a.File); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new PackException(a.RelFile, "", "cannot be read: " + e.Message); }
    }

    private static void AddTexture(AssetBundleBuilder builder, SourceAsset a)
    {
        // Decoding proves that the image is readable and yields its size for the sprite checks;
        // the archive receives the original file bytes, not the decoded pixels.
        var bytes = Read(a);
        ImageResult image;
        try { image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) { throw new PackException(a.RelFile, "", "not a readable PNG or JPEG image: " + e.Message); }
        if (image == null || image.Width <= 0) throw new PackException(a.RelFile, "", "not a readable PNG or JPEG image");
        // Without a sidecar an empty rect means the whole image, whose size is only known after
        // decoding: a 64x32 picture gets [0, 0, 64, 32]. With a sidecar the rect is left as
        // written and has to pass Validate itself.
        var sprites = a.Sprites!.Select(s => s.Rect.Length == 0 && a.SpritesSidecar == null
            ? new SpriteDefinition { Name = s.Name, Rect = [0, 0, image.Width, image.Height] }
            : s).ToList();
        // Sprite errors should point at the file the author must edit: the sidecar if there is
        // one, else the image.
        var where = a.SpritesSidecar != null ? RelOf(a, a.SpritesSidecar) : a.RelFile;
        for (int i = 0; i < sprites.Count; i++)
        {
            // Validate's message is expected to start with where and ": ", which the slice cuts
            // off because PackException receives the file separately. For "ui.png", 6 characters
            // long, 8 are dropped.
            try { sprites[i].Validate(image.Width, image.Height, where); }
            catch (InvalidDataException e) { throw new PackException(where, $"sprites[{i}]", e.Message[(where.Length + 2)..]); }
        }
        builder.AddTexture(a.Name, bytes, sprites);
    }

    /// <summary>
    /// Swaps the file name at the end of RelFile and keeps the folder: "res/ui/icons.png" loses the
    /// 9 characters of "icons.png" and gains the other name. This relies on RelFile ending in the
    /// same file name as File, and on both files sharing a folder.
    /// </summary>
    private static string RelOf(SourceAsset a, string file) => a.RelFile[..(a.RelFile.Length - Path.GetFileName(a.File).Length)] + Path.GetFileName(file);

    private static void AddFont(AssetBundleBuilder builder, SourceAsset a)
    {
        // A plain font file is packed as it is; the checks below apply only to sidecars.
        if (!a.File.EndsWith(".font.json", StringComparison.OrdinalIgnoreCase))
        {
            builder.AddFont(a.Name, Read(a));
            return;
        }
        // A sidecar names a font file outside the source tree (a system font whose licence keeps it out of the repository).
        JsonNode? node;
        try { node = JsonNode.Parse(File.ReadAllText(a.File), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new PackException(a.RelFile, "", "not valid JSON: " + e.Message); }
        var path = node?["path"] is JsonValue pv && pv.TryGetValue<string>(out var p) ? p : throw new PackException(a.RelFile, "path", "missing: the font file to pack");
        int face = 0;
        // An absent or null faceIndex leaves face 0. A fraction, a string or a negative number is
        // refused.
        if (node["faceIndex"] is JsonNode fi && (!(fi is JsonValue fv && fv.TryGetValue(out face)) || face < 0))
            throw new PackException(a.RelFile, "faceIndex", "must be a whole number from 0");
        // A relative path starts from the sidecar's folder, not from the directory the tool runs
        // in.
        var full = Path.IsPathRooted(path) ? path : Path.GetFullPath(Path.Combine(Path.GetDirectoryName(a.File)!, path));
        if (!File.Exists(full))
        {
            var hint = node["install"] is JsonValue iv && iv.TryGetValue<string>(out var pkg) ? $" (install the Debian package {pkg})" : "";
            throw new PackException(a.RelFile, "path", $"the font file '{full}' does not exist{hint}");
        }
        var bytes = File.ReadAllBytes(full);
        // This length also guards the collection branch below, which reads bytes 8 to 11.
        if (bytes.Length < 12) throw new PackException(a.RelFile, "path", $"'{full}' is not a TrueType or OpenType font");
        if (bytes.AsSpan().StartsWith("ttcf"u8))
        {
            // A collection stores its face count big-endian at offset 8: bytes 0, 0, 0, 4 mean 4
            // faces, so indexes 0 to 3 are valid.
            int faces = (bytes[8] << 24) | (bytes[9] << 16) | (bytes[10] << 8) | bytes[11];
            if (face >= faces) throw new PackException(a.RelFile, "faceIndex", $"the collection '{full}' has {faces} faces; {face} is not one of them");
        }
        else if (face != 0) throw new PackException(a.RelFile, "faceIndex", $"'{full}' is a single font; only face 0 exists");
        builder.AddFont(a.Name, bytes, face);
    }

    private string Template(SourceBundle bundle, SourceAsset a, SortedDictionary<string, string> deps)
    {
        var text = SourceText(a);
        JsonArray objects;
        try { objects = TemplateFile.ParseObjects(text, a.RelFile); }
        catch (DataFileException e) { throw Wrap(a, e); }
        // Checked as written, so that messages quote the author's names; stored in canonical form.
        Check(bundle, a, deps, () => TemplateFile.Build((JsonArray)objects.DeepClone(), a.RelFile, new CheckingResolver(this, bundle, a, deps)));
        // Must come after the check, which quotes bundle names as written. The check worked on a
        // clone, so objects is still as it was parsed.
        Canonicalize(objects);
        // A JsonNode can have only one parent, so a clone goes into the frame in case objects is
        // still attached to the document it was parsed from.
        var frame = new JsonObject { ["format"] = TemplateFile.Format, ["version"] = TemplateFile.Version, ["objects"] = objects.DeepClone() };
        return frame.ToJsonString(Output);
    }

    private string Scene(SourceBundle bundle, SourceAsset a, SortedDictionary<string, string> deps)
    {
        JsonNode? node;
        try { node = JsonNode.Parse(SourceText(a), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new PackException(a.RelFile, "", "not valid JSON: " + e.Message); }
        // The reader gets re-serialised text, free of the comments and trailing commas that the
        // parse above tolerates.
        Check(bundle, a, deps, () => SceneFile.Read(node!.ToJsonString(), a.RelFile, new CheckingResolver(this, bundle, a, deps)));
        if (node is JsonObject o && o["objects"] is JsonArray objs) Canonicalize(objs);
        return node!.ToJsonString(Output);
    }

    /// <summary>A template or scene source as JSON text; YAML sources are converted first.</summary>
    private static string SourceText(SourceAsset a)
    {
        var text = File.ReadAllText(a.File);
        return YamlToJson.IsYaml(a.File) ? YamlToJson.Convert(text, a.RelFile) : text;
    }

    /// <summary>
    /// Runs a reader only for the exceptions it may throw; its result is discarded. Reader failures
    /// become PackExceptions that name the source file.
    /// </summary>
    private static void Check(SourceBundle bundle, SourceAsset a, SortedDictionary<string, string> deps, Action read)
    {
        try { read(); }
        catch (DataFileException e) { throw Wrap(a, e); }
        catch (InvalidOperationException e) { throw new PackException(a.RelFile, "", e.Message); }
    }

    // The reader's place is inside the JSON; the pack error's place column names a field of the source.
    private static PackException Wrap(SourceAsset a, DataFileException e) =>
        new(a.RelFile, "", e.Place.Length > 0 ? e.Place + ": " + e.Reason : e.Reason, e);

    /// <summary>Rewrites every asset reference's bundle to the canonical name, as the client looks bundles up.</summary>
    private static void Canonicalize(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                // An empty bundle name means the bundle holding the reference and stays empty.
                // Only the "bundle" field changes; the asset's name is kept.
                if (o["$asset"] is JsonObject asset && asset["bundle"] is JsonValue bv && bv.TryGetValue<string>(out var b) && b.Length > 0)
                    asset["bundle"] = PackageLayout.CanonicalBundleName(b);
                // Descends into every value, since references may sit at any depth.
                foreach (var (_, v) in o.ToArray()) Canonicalize(v);
                break;
            case JsonArray arr:
                foreach (var v in arr) Canonicalize(v);
                break;
        }
    }

    /// <summary>Checks references against the source tree and records the bundles they lead to.</summary>
    private sealed class CheckingResolver(BundleCompiler owner, SourceBundle bundle, SourceAsset file, SortedDictionary<string, string> deps) : IAssetResolver
    {
        /// <summary>
        /// Throws when the bundle or the asset is missing, and otherwise returns null on purpose:
        /// the readers run here to check, not to build usable objects.
        /// </summary>
        public object? Resolve(string bundleName, string name, Type expected)
        {
            var place = $"asset reference {{bundle \"{bundleName}\", name \"{name}\"}}";
            var target = bundleName.Length == 0 ? bundle.Name : PackageLayout.CanonicalBundleName(bundleName);
            // The message cuts the extension off the canonical name to show the folder the author
            // would have to create.
            if (!owner._byName.TryGetValue(target, out var tb))
                throw new PackException(file.RelFile, place, $"there is no bundle '{target}' (no folder res/{target[..^BundleFormat.Extension.Length]}/ with assets)");
            if (!Has(tb, name, expected))
                throw new PackException(file.RelFile, place, $"bundle '{target}' has no {expected.Name} named '{name}'");
            // References within the bundle are no dependency; recording them would make
            // CheckCycles report a bundle that depends on itself. Only the first file leading to a
            // bundle is kept, for use in the cycle message.
            if (target != bundle.Name && !deps.ContainsKey(target)) deps[target] = file.RelFile;
            return null;
        }

        private static bool Has(SourceBundle b, string name, Type expected)
        {
            foreach (var a in b.Assets)
            {
                // A map asset is matched by the names it generates, never by its own, hence the
                // continue. Generated assets that are not textures count as TextAsset.
                if (a.Map != null)
                {
                    foreach (var (n, type) in a.Map.AssetNames)
                        if (n == name && (type == BundleFormat.TextureType ? expected.IsAssignableFrom(typeof(Texture)) : expected.IsAssignableFrom(typeof(TextAsset)))) return true;
                    if (expected == typeof(Sprite) && a.Map.Textures.Any(t => t.Sprites.Any(s => s.Name == name))) return true;
                    continue;
                }
                // IsAssignableFrom also accepts a request for a base type. Types without a case,
                // scenes and skeletons among them, can be referenced only as TextAsset.
                bool typeFits = a.Type switch
                {
                    BundleFormat.TextureType => expected.IsAssignableFrom(typeof(Texture)) || expected == typeof(Sprite),
                    BundleFormat.FontType => expected.IsAssignableFrom(typeof(Font)),
                    BundleFormat.TemplateType => expected.IsAssignableFrom(typeof(ObjectTemplate)),
                    _ => expected.IsAssignableFrom(typeof(TextAsset)),
                };
                if (!typeFits) continue;
                if (a.Type == BundleFormat.TextureType && expected == typeof(Sprite))
                {
                    // A sprite request may name one of the sprites or the texture itself, provided
                    // the texture has at least one sprite.
                    if (a.Sprites!.Any(s => s.Name == name) || (a.Name == name && a.Sprites!.Count > 0)) return true;
                }
                else if (a.Name == name) return true;
            }
            return false;
        }
    }

    /// <summary>Fails on the first dependency cycle, naming the file whose reference closes it.</summary>
    public void CheckCycles()
    {
        var state = new Dictionary<string, int>(StringComparer.Ordinal);
        var path = new List<string>();
        // Sorted start points make the same tree report the same cycle on each run.
        foreach (var b in _deps.Keys.OrderBy(k => k, StringComparer.Ordinal)) Visit(b, state, path);
    }

    /// <summary>
    /// Depth-first walk with three states: no entry means unvisited, 1 means on the current path, 2
    /// means finished. Meeting a 1 closes a cycle. Meeting a 2 does not: if a needs b and c, and
    /// both need d, the second arrival at d returns at once.
    /// </summary>
    private void Visit(string b, Dictionary<string, int> state, List<string> path)
    {
        if (state.TryGetValue(b, out var s) && s == 2) return;
        state[b] = 1;
        path.Add(b);
        if (_deps.TryGetValue(b, out var deps))
            foreach (var (d, file) in deps)
            {
                if (state.TryGetValue(d, out var ds) && ds == 1)
                {
                    // Drops the lead-in before the cycle: with the path a, b, c and c needing b,
                    // the index of b is 1, so the message reads "b -> c -> b".
                    var cycle = path.Skip(path.IndexOf(d)).Append(d);
                    throw new PackException(file, "", "dependency cycle: " + string.Join(" -> ", cycle));
                }
                Visit(d, state, path);
            }
        // Leaving the path and marking the bundle finished belong together, once all its
        // dependencies are done; path then again holds just the bundles in state 1.
        path.RemoveAt(path.Count - 1);
        state[b] = 2;
    }
}
