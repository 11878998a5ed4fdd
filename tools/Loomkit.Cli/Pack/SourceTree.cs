/*
 * Walks a game source folder and sorts its files into the lists that later pack steps read: asset
 * bundles from res/, and script bundles, .proto sources and plain copies from src/. Scan is the
 * way in, as the constructor is private. It reads the folders to copy from pack.json first,
 * because ScanResDir asks IsCopied about them, and then fills one SourceTree through ScanRes and
 * ScanSrc. Both add to the same PlainFiles, keyed by package path. Bad input ends the scan with a
 * PackException, so a caller never receives a half-filled tree.
 */
using System.Text.Json;
using Pelloran.Engine;
using Pelloran.Loomkit;

namespace Loomkit.Cli.Pack;

/// <summary>One asset file (or font sidecar) of a res folder.</summary>
internal sealed record SourceAsset(string Name, string Type, string File, string RelFile)
{
    /// <summary>Textures: the sprites that will be cut, read from the sidecar or one covering the image.</summary>
    public List<SpriteDefinition>? Sprites { get; set; }
    /// <summary>Textures: the sidecar that cuts sprites, if any.</summary>
    public string? SpritesSidecar { get; set; }
    /// <summary>Maps from the Tiled editor: the imported map, whose assets join the folder's bundle.</summary>
    public Loomkit.Cli.Map.ImportedMap? Map { get; init; }
}

/// <summary>A res folder that becomes one bundle.</summary>
internal sealed record SourceBundle(string Name, string RelDir, List<SourceAsset> Assets);

/// <summary>A folder of scripts under src/ that becomes one script bundle.</summary>
internal sealed record ScriptFolder(string PackagePath, string BundleName, List<(string AssetName, string File, string RelFile)> Scripts);

/// <summary>What a game source folder holds, sorted so that every later step is deterministic.</summary>
internal sealed class SourceTree
{
    public const string SettingsFile = "pack.json";
    /// <summary>Not a bundle entry type: a Tiled map source, imported into several entries.</summary>
    public const string TiledMapType = "tiled-map";
    /// <summary>
    /// Used when pack.json is missing or has no "copy". A "copy" array replaces these paths and
    /// does not add to them, so an empty array means that no res/ folder is copied as it is.
    /// </summary>
    private static readonly string[] DefaultCopied = ["res/music", "res/avi"];

    /// <summary>
    /// A full path, because Scan normalises it before it calls the constructor; Rel measures
    /// package paths from here.
    /// </summary>
    public string Root { get; }
    public List<SourceBundle> Bundles { get; } = new();
    public List<ScriptFolder> Scripts { get; } = new();
    /// <summary>Package path → source file, copied as they are.</summary>
    public SortedDictionary<string, string> PlainFiles { get; } = new(StringComparer.Ordinal);
    /// <summary>.proto files (package path of the source) to compile to .pb.</summary>
    public List<(string RelFile, string File)> Protos { get; } = new();

    /// <summary>
    /// Paths relative to the root, with "/" and no slash at either end, which is the form IsCopied
    /// compares with.
    /// </summary>
    private readonly string[] _copied;

    private SourceTree(string root, string[] copied) { Root = root; _copied = copied; }

    public static SourceTree Scan(string root)
    {
        root = Path.GetFullPath(root);
        if (!Directory.Exists(root)) throw new PackException(root, "", "the source folder does not exist");
        var tree = new SourceTree(root, ReadSettings(root));
        var res = Path.Combine(root, "res");
        var src = Path.Combine(root, "src");
        if (!Directory.Exists(res) && !Directory.Exists(src)) throw new PackException(root, "", "a game source folder holds res/ or src/ (or both); this one has neither");
        if (Directory.Exists(res)) tree.ScanRes(res);
        // Called even when src/ is missing, because it also adds the client's base scripts. It
        // reads the static BaseScriptsFolder at this moment, so a different folder has to be set
        // before Scan.
        tree.ScanSrc(src);
        return tree;
    }

    private static string[] ReadSettings(string root)
    {
        var path = Path.Combine(root, SettingsFile);
        if (!File.Exists(path)) return DefaultCopied;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (!doc.RootElement.TryGetProperty("copy", out var copy)) return DefaultCopied;
            if (copy.ValueKind != JsonValueKind.Array) throw new PackException(SettingsFile, "copy", "must be an array of folder paths such as \"res/music\"");
            // Trimming makes "/res/music/" and "res/music" equal. ToArray runs the query here,
            // while doc is not yet disposed; a lazy result would read the document too late.
            return copy.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.String ? e.GetString()!.Trim('/') : throw new PackException(SettingsFile, "copy", "every entry must be a string")).ToArray();
        }
        catch (JsonException e) { throw new PackException(SettingsFile, e.LineNumber is long l ? $"line {l + 1}" : "", "not valid JSON: " + e.Message); }
    }

    /// <summary>
    /// Turns a path below the root into its package form, with "/" on Windows too: ROOT\src\a.txt
    /// becomes "src/a.txt".
    /// </summary>
    public string Rel(string file) => Path.GetRelativePath(Root, file).Replace('\\', '/');

    /// <summary>
    /// Direct files only, without names that start with ".". Ordinal sorting keeps the order
    /// independent of the file system and the culture.
    /// </summary>
    private static IEnumerable<string> Files(string dir) =>
        Directory.EnumerateFiles(dir).Where(f => !Path.GetFileName(f).StartsWith('.')).OrderBy(f => f, StringComparer.Ordinal);

    /// <summary>
    /// Direct subfolders only; ScanResDir does the descent, so leaving out a hidden folder leaves
    /// out all that lies below it.
    /// </summary>
    private static IEnumerable<string> Dirs(string dir) =>
        Directory.EnumerateDirectories(dir).Where(d => !Path.GetFileName(d).StartsWith('.')).OrderBy(d => d, StringComparer.Ordinal);

    /// <summary>
    /// The added "/" makes only whole path segments match: with "res/music" in the list,
    /// "res/music/title" is copied but "res/musicbox" is not. Case matters.
    /// </summary>
    private bool IsCopied(string relDir) => _copied.Any(c => relDir == c || relDir.StartsWith(c + "/", StringComparison.Ordinal));

    /// <summary>
    /// Takes the whole subtree in one go. No sorting is needed, because PlainFiles orders itself by
    /// key.
    /// </summary>
    private void CopyAll(string dir)
    {
        foreach (var f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Where(f => !Path.GetFileName(f).StartsWith('.')))
            PlainFiles[Rel(f)] = f;
    }

    // ---- res ----

    private void ScanRes(string res)
    {
        // The body throws on the first file found, so the loop is really a check that res/ has no
        // direct files; a hidden one such as .gitignore passes, because Files leaves it out.
        foreach (var f in Files(res))
            throw new PackException(Rel(f), "", "files directly in res/ belong to no bundle: put them in a folder (one folder is one bundle)");
        foreach (var d in Dirs(res)) ScanResDir(res, d);
    }

    /// <summary>
    /// Turns one folder into at most one bundle, then calls itself for the subfolders, which become
    /// bundles of their own: res/ui and res/ui/icons are named from "ui" and "ui/icons". Maps,
    /// files, sprite sidecars and name checks follow in that order, as each step needs the asset
    /// list the earlier ones left.
    /// </summary>
    private void ScanResDir(string res, string dir)
    {
        var relDir = Rel(dir);
        // Returns before the descent, because CopyAll has already taken the subfolders; nothing
        // below a copied folder becomes a bundle.
        if (IsCopied(relDir)) { CopyAll(dir); return; }
        var bundleRel = Path.GetRelativePath(res, dir).Replace('\\', '/');
        var assets = new List<SourceAsset>();
        // Keyed by the image name the sidecar refers to. Sidecars are not assets themselves; they
        // are attached to their images once the whole folder has been read.
        var spriteSidecars = new Dictionary<string, string>(StringComparer.Ordinal);
        // Maps first: the tilesets and pictures they are made from are theirs, not assets of their own.
        var consumed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in Files(dir).Where(IsTiledMap))
        {
            var map = ImportMap(f);
            assets.Add(new(map.Name, TiledMapType, f, Rel(f)) { Map = map });
            consumed.UnionWith(map.SourceFiles);
        }
        foreach (var f in Files(dir))
        {
            // The set is new for each folder, so a picture is skipped only when a map of this same
            // folder uses it.
            if (consumed.Contains(Path.GetFullPath(f))) continue;
            var file = Path.GetFileName(f);
            var rel = Rel(f);
            // Double extensions have to be tested before the plain extension is looked at:
            // "hero.sprites.json" would otherwise become a text asset named "hero.sprites".
            if (file.EndsWith(".sprites.json", StringComparison.OrdinalIgnoreCase)) { spriteSidecars[file[..^".sprites.json".Length]] = f; continue; }
            if (file.EndsWith(".font.json", StringComparison.OrdinalIgnoreCase)) { assets.Add(new(file[..^".font.json".Length], BundleFormat.FontType, f, rel)); continue; }
            if (file.EndsWith(".skeleton.json", StringComparison.OrdinalIgnoreCase)) { assets.Add(new(file[..^".skeleton.json".Length], BundleFormat.SkeletonType, f, rel)); continue; }
            if (Strip(file, TemplateSuffixes) is { } template) { assets.Add(new(template, BundleFormat.TemplateType, f, rel)); continue; }
            if (Strip(file, SceneSuffixes) is { } scene) { assets.Add(new(scene, BundleFormat.SceneType, f, rel)); continue; }
            var ext = Path.GetExtension(file).ToLowerInvariant();
            var stem = Path.GetFileNameWithoutExtension(file);
            // An unknown extension is no error: the file becomes a text asset, so "levels.json" is
            // packed as the text "levels".
            var type = ext switch
            {
                ".png" or ".jpg" or ".jpeg" => BundleFormat.TextureType,
                ".ttf" or ".ttc" or ".otf" => BundleFormat.FontType,
                _ => BundleFormat.TextType,
            };
            assets.Add(new(stem, type, f, rel));
        }
        foreach (var (stem, sidecar) in spriteSidecars)
        {
            // The image must be in the same folder and its name must match in case. If hero.png
            // and hero.jpg are both there, the first one is taken here and the duplicate check
            // below then stops the build.
            var image = assets.FirstOrDefault(a => a.Type == BundleFormat.TextureType && a.Name == stem)
                ?? throw new PackException(Rel(sidecar), "", $"cuts sprites from '{stem}', but this folder has no image of that name (.png, .jpg)");
            image.SpritesSidecar = sidecar;
            image.Sprites = ReadSprites(sidecar);
        }
        // Null means that no sidecar was found. A sidecar with an empty array leaves an empty list
        // instead, and that image gets no default sprite.
        foreach (var a in assets.Where(a => a.Type == BundleFormat.TextureType && a.Sprites == null))
            a.Sprites = [new SpriteDefinition { Name = a.Name }]; // the whole image; its rectangle is known once the image is read
        // A map stands in the list as one asset but yields several entries, which the grouping
        // below cannot see, so their names are compared with the other assets here. Sharing a name
        // with another map counts as a clash whatever the type.
        foreach (var m in assets.Where(a => a.Map != null))
            foreach (var (name, type) in m.Map!.AssetNames)
                if (assets.FirstOrDefault(a => a != m && a.Name == name && (a.Type == type || a.Type == TiledMapType)) is { } other)
                    throw new PackException(m.RelFile, "", $"its import makes a {type} named '{name}', which {other.RelFile} also makes: rename one of them");
        // Name and type together have to be unique: hero.png and hero.txt can share a folder, but
        // hero.png and hero.jpg cannot, since both make a texture named "hero".
        var dup = assets.GroupBy(a => (a.Name, a.Type)).FirstOrDefault(g => g.Count() > 1);
        if (dup != null) throw new PackException(dup.Last().RelFile, "", $"another {dup.Key.Type} of this folder is also named '{dup.Key.Name}' ({dup.First().RelFile})");
        // A folder that holds only subfolders makes no bundle, and its path is not checked.
        if (assets.Count > 0)
        {
            // The whole path below res/ is tested, so a "." in a parent folder is refused too:
            // res/v1.2/ui gives "v1.2/ui".
            if (bundleRel.Contains('.')) throw new PackException(relDir, "", "a bundle folder's path may not contain \".\" (the client would not add \".bundle\" to its name)");
            Bundles.Add(new SourceBundle(PackageLayout.CanonicalBundleName(bundleRel), relDir, assets));
        }
        foreach (var d in Dirs(dir)) ScanResDir(res, d);
    }

    /// <summary>Maps the packer imports: .tmx and .tmj, also gzipped (.tmx.gz, .tmj.gz); a plain .json could be anything, so it is left as a text asset.</summary>
    private static bool IsTiledMap(string file)
    {
        var ext = Path.GetExtension(Loomkit.Cli.Map.MapLimits.FormatName(file));
        return ext.Equals(".tmx", StringComparison.OrdinalIgnoreCase) || ext.Equals(".tmj", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Rethrows import errors as PackException, keeping the place and the reason, so that a bad map
    /// is reported like other bad input.
    /// </summary>
    private Loomkit.Cli.Map.ImportedMap ImportMap(string file)
    {
        try
        {
            return Loomkit.Cli.Map.MapImporter.Import(new Loomkit.Cli.Map.MapImportOptions { Input = file, Output = "" });
        }
        catch (Loomkit.Cli.Map.MapImportException e)
        {
            // A full path is shown relative to the source root, as in the other messages; a
            // relative one is passed on unchanged.
            var where = Path.IsPathRooted(e.File) ? Rel(e.File) : e.File;
            throw new PackException(where, e.Place, e.Reason, e);
        }
    }

    private static readonly string[] TemplateSuffixes = [TemplateFile.Extension, ".template.yaml", ".template.yml"];
    private static readonly string[] SceneSuffixes = [SceneFile.Extension, ".scene.yaml", ".scene.yml"];

    /// <summary>The file name without the first of <paramref name="suffixes"/> it ends with, or null.</summary>
    private static string? Strip(string file, string[] suffixes)
    {
        // Case is ignored in the comparison but kept in the result: "Door.Template.YAML" gives
        // "Door".
        foreach (var suffix in suffixes)
            if (file.EndsWith(suffix, StringComparison.OrdinalIgnoreCase)) return file[..^suffix.Length];
        return null;
    }

    /// <summary>
    /// Checks the names only: each must be non-empty and unique within the file, with case
    /// counting. Rectangles are returned as read, and an empty array is accepted.
    /// </summary>
    private List<SpriteDefinition> ReadSprites(string sidecar)
    {
        var rel = Rel(sidecar);
        try
        {
            // Deserialize gives null for a file whose whole content is the JSON word null. The
            // PackException thrown for it passes the catch below, which takes JsonException only.
            var doc = JsonSerializer.Deserialize<SpriteSidecar>(File.ReadAllText(sidecar), new JsonSerializerOptions { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })
                ?? throw new PackException(rel, "", "empty sprite list");
            var list = doc.Sprites ?? throw new PackException(rel, "", "has no \"sprites\" array");
            var seen = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < list.Count; i++)
            {
                if (string.IsNullOrEmpty(list[i].Name)) throw new PackException(rel, $"sprites[{i}]", "a sprite has no \"name\"");
                if (!seen.Add(list[i].Name)) throw new PackException(rel, $"sprites[{i}]", $"the name '{list[i].Name}' is used twice");
            }
            return list;
        }
        catch (JsonException e) { throw new PackException(rel, e.Path ?? "", "not a sprite list: " + e.Message); }
    }

    /// <summary>
    /// Only "sprites" is read; System.Text.Json ignores other properties by default, so a sidecar
    /// may hold more.
    /// </summary>
    private sealed class SpriteSidecar
    {
        [System.Text.Json.Serialization.JsonPropertyName("sprites")] public List<SpriteDefinition>? Sprites { get; set; }
    }

    // ---- src ----

    private void ScanSrc(string src)
    {
        // rel is the package path and inSrc the same path without "src/". Both are stored because
        // base scripts lie outside the root, where Rel could not give their package path. A single
        // file under src/bramble/ is enough to leave all base scripts out.
        var files = new List<(string file, string rel, string inSrc)>();
        if (Directory.Exists(src))
            foreach (var f in Directory.EnumerateFiles(src, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
                files.Add((f, Rel(f), Path.GetRelativePath(src, f).Replace('\\', '/')));
        // The client's base scripts go into every package, unless the game brings its own src/bramble/.
        if (!files.Any(x => x.inSrc.StartsWith("bramble/", StringComparison.Ordinal)) && Directory.Exists(BaseScriptsFolder))
            foreach (var f in Directory.EnumerateFiles(BaseScriptsFolder, "*.lua", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
            {
                // Gives a base script the path it would have inside the game: x.lua in
                // BaseScriptsFolder becomes "src/bramble/x.lua".
                var inSrc = "bramble/" + Path.GetRelativePath(BaseScriptsFolder, f).Replace('\\', '/');
                files.Add((f, "src/" + inSrc, inSrc));
            }

        // Sorted by package path, so that Scripts gets a fixed order; scripts within a folder keep
        // the order of files.
        var byFolder = new SortedDictionary<string, List<(string, string, string)>>(StringComparer.Ordinal);
        foreach (var (f, rel, inSrc) in files)
        {
            if (Path.GetFileName(f).StartsWith('.')) continue;
            var ext = Path.GetExtension(f).ToLowerInvariant();
            if (ext == ".lua")
            {
                // The folder is everything before the last slash, so subfolders are bundled apart
                // from their parent: "code/ui/a.lua" belongs to "code/ui", not to "code".
                var slash = inSrc.LastIndexOf('/');
                if (slash < 0) throw new PackException(rel, "", "scripts lie in a folder under src/ (for example src/code/); this one lies directly in src/");
                var folder = inSrc[..slash];
                var packagePath = PackageLayout.ScriptBundlePath(folder);
                if (!byFolder.TryGetValue(packagePath, out var list)) byFolder[packagePath] = list = new();
                var asset = PackageLayout.ScriptAssetName(f);
                // The tuple is a struct, so FirstOrDefault returns one with null fields when
                // nothing matches; that is why Item1 is tested and not the tuple.
                var clash = list.FirstOrDefault(s => s.Item1 == asset);
                if (clash.Item1 != null) throw new PackException(rel, "", $"names the same script as {clash.Item3} (script names are not case-sensitive)");
                list.Add((asset, f, rel));
            }
            else if (ext == ".proto") Protos.Add((rel, f));
            else PlainFiles[rel] = f;
        }
        foreach (var (path, scripts) in byFolder)
            Scripts.Add(new ScriptFolder(path, PackageLayout.ScriptBundleName(path), scripts));
    }

    /// <summary>The client's base scripts, copied beside the command when it is built.</summary>
    public static string BaseScriptsFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "lua");

}
