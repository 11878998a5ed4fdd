/*
 * Feeds malformed bundles, templates, scenes and manifests to their readers and checks the
 * DataFileException that comes back. Bundles are zipped in memory by Zip, and ForgeSize then
 * changes the size an entry claims without changing its data; the JSON readers get literal texts
 * that are each wrong in one respect. Most theories take a label and a bad input from a static
 * table, and the label serves just to tell the cases apart in the test report. Some faults must
 * surface when the bundle is opened and others when an asset is loaded, so where the throwing call
 * stands in a test matters.
 */
using System.IO.Compression;
using System.Text;

namespace Pelloran.Engine.Tests.Assets;

/// <summary>
/// Damaged and hostile data for every reader of outside data: each must refuse it with
/// <see cref="DataFileException"/> naming the file, whatever the data.
/// </summary>
public class HostileInputTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so each case gets its own scope,
    /// and Dispose runs even when an assertion has failed.
    /// </summary>
    private readonly BundleScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Writes the entries in the order given and returns the finished archive. Names and texts go
    /// in unchecked, so a caller can build a bundle that breaks the format.
    /// </summary>
    private static byte[] Zip(params (string Name, string Text)[] entries)
    {
        var ms = new MemoryStream();
        // The archive writes its directory when it is disposed, so the bytes may be taken only
        // after this block; leaveOpen keeps that disposal from closing the memory stream.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, text) in entries)
            {
                // An archive in create mode allows one open entry at a time; disposing the stream
                // at the end of each pass lets the next entry be created.
                using var s = zip.CreateEntry(name, CompressionLevel.Optimal).Open();
                s.Write(Encoding.UTF8.GetBytes(text));
            }
        return ms.ToArray();
    }

    /// <summary>
    /// The size is unsigned because the cases reach 0xFFFFFFFE, which is beyond int. The entry must
    /// be named exactly as it was in Zip.
    /// </summary>
    private static byte[] ForgeSize(byte[] zip, string entry, uint size) => Brackwater.Fuzz.ZipForgery.ForgeSize(zip, entry, size);

    /// <summary>
    /// A valid index with a single text asset. Its entry path must match the second name in Good,
    /// or loading would fail for a reason the tests do not mean.
    /// </summary>
    private const string Index = """{"format":"pelloran.bundle","version":1,"name":"h.bundle","assets":[{"name":"notes","type":"text","entry":"text/notes"}]}""";

    /// <summary>
    /// The sound starting point for the forging cases. The text is 5 bytes long, and a later case
    /// expects the words "holds 5 bytes", so the two must change together.
    /// </summary>
    private static byte[] Good() => Zip(("bundle.json", Index), ("text/notes", "hello"));

    /// <summary>
    /// Splices raw JSON into a valid index so that a case can damage one part. The rest argument
    /// lands straight after the name's value and must therefore begin with its own comma, as in
    /// ,"dependencies":null.
    /// </summary>
    private static string Idx(string assets, string rest = "") =>
        "{\"format\":\"pelloran.bundle\",\"version\":1,\"name\":\"h.bundle\"" + rest + ",\"assets\":" + assets + "}";

    /// <summary>
    /// Cases that must fail while the index is read, before any asset is asked for. Texture cases
    /// include a p.png entry so that the missing file is not what gets reported. The truncated
    /// archive keeps its first half and so loses the directory at its end. The claim of 10 bytes is
    /// shorter than the index JSON, which is refused here, whereas a text asset with too small a
    /// claim still loads.
    /// </summary>
    public static TheoryData<string, byte[]> BadAtOpen => new()
    {
        { "an asset that is null", Zip(("bundle.json", Idx("[null]"))) },
        { "assets null", Zip(("bundle.json", Idx("null"))) },
        { "assets of the wrong kind", Zip(("bundle.json", Idx("{\"a\":1}"))) },
        { "a dependency that is null", Zip(("bundle.json", Idx("[]", ",\"dependencies\":[null]"))) },
        { "dependencies null", Zip(("bundle.json", Idx("[]", ",\"dependencies\":null"))) },
        { "name null", Zip(("bundle.json", "{\"format\":\"pelloran.bundle\",\"version\":1,\"name\":null}")) },
        { "a sprite that is null", Zip(("bundle.json", Idx("[{\"name\":\"p\",\"type\":\"texture\",\"entry\":\"p.png\",\"sprites\":[null]}]")), ("p.png", "x")) },
        { "a sprite without rect", Zip(("bundle.json", Idx("[{\"name\":\"p\",\"type\":\"texture\",\"entry\":\"p.png\",\"sprites\":[{\"name\":\"s\",\"rect\":null}]}]")), ("p.png", "x")) },
        { "an index claiming 2 GB", ForgeSize(Zip(("bundle.json", Index), ("text/notes", "hello")), "bundle.json", 0x7FFFFFF0) },
        { "an index claiming 4 GB", ForgeSize(Zip(("bundle.json", Index), ("text/notes", "hello")), "bundle.json", 0xFFFFFFFE) },
        { "an index claiming less than it holds", ForgeSize(Zip(("bundle.json", Index), ("text/notes", "hello")), "bundle.json", 10) },
        { "an index nested too deep", Zip(("bundle.json", new string('[', 100_000))) },
        { "a truncated archive", Good()[..(Good().Length / 2)] },
    };

    [Theory]
    [MemberData(nameof(BadAtOpen))]
    public void A_damaged_bundle_is_refused_when_opened(string _, byte[] bytes)
    {
        // The throw must come from opening itself, with no asset loaded. The wording differs from
        // case to case, so the test asks just for a reason that is not empty.
        var e = Assert.Throws<DataFileException>(() => AssetBundle.LoadFromMemory(bytes));
        Assert.NotEmpty(e.Reason);
    }

    /// <summary>
    /// The two huge sizes must be stopped by an upper limit, hence "at most". A claim of 1000 is
    /// modest enough to pass that limit and is caught by comparing it with the 5 bytes really
    /// there.
    /// </summary>
    public static TheoryData<string, uint, string> ForgedEntrySizes => new()
    {
        { "2 GB claimed", 0x7FFFFFF0, "at most" },
        { "4 GB claimed", 0xFFFFFFFE, "at most" },
        { "more claimed than held", 1000, "holds 5 bytes" },
    };

    /// <summary>
    /// Claiming too little is the one forged size that does not throw for an asset: with 3 claimed
    /// and 5 held, the load succeeds and the text is cut.
    /// </summary>
    [Fact]
    public void An_entry_claiming_less_than_it_holds_gives_no_more_than_its_claim()
    {
        var bundle = AssetBundle.LoadFromMemory(ForgeSize(Good(), "text/notes", 3));
        // Single fails unless exactly one asset comes back, and IsType demands TextAsset itself
        // rather than a subclass.
        var text = Assert.IsType<TextAsset>(Assert.Single(bundle.LoadAssetWithSubAssets("notes")));
        Assert.True(text.Bytes.Length <= 3);
    }

    [Theory]
    [MemberData(nameof(ForgedEntrySizes))]
    public void An_entry_size_from_the_directory_is_checked_against_the_data(string _, uint size, string reason)
    {
        // Opening stands outside Assert.Throws, so a forged size on an asset's entry must not stop
        // the bundle from opening; the failure belongs to the load on the next line.
        var bundle = AssetBundle.LoadFromMemory(ForgeSize(Good(), "text/notes", size));
        var e = Assert.Throws<DataFileException>(() => bundle.LoadAssetWithSubAssets("notes"));
        // Place is the path of the entry inside the archive, not the asset name "notes" that was
        // asked for.
        Assert.Equal("text/notes", e.Place);
        Assert.Contains(reason, e.Reason);
    }

    /// <summary>
    /// A valid template around the word ROOT, which a case replaces with its own object. The frame
    /// stays correct, so the refusal has to come from that object.
    /// </summary>
    private const string Frame = """{"format":"pelloran.template","version":1,"objects":[ROOT]}""";

    /// <summary>
    /// The first three cases damage the frame itself; the others put one bad object into Frame. The
    /// layer of 1e40 is well-formed JSON but too large even for a float, which ends near 3.4e38. In
    /// the missing component case the reference does name an existing object, "a", but that object
    /// carries just a Button, so there is no graphic to assign.
    /// </summary>
    public static TheoryData<string, string> BadTemplates => new()
    {
        { "frame: format of the wrong kind", """{"format":5,"version":1,"objects":[{"name":"a"}]}""" },
        { "frame: version of the wrong kind", """{"format":"pelloran.template","version":"1","objects":[{"name":"a"}]}""" },
        { "frame: a duplicate key", """{"format":"pelloran.template","format":"pelloran.template","version":1,"objects":[{"name":"a"}]}""" },
        { "name of the wrong kind", Frame.Replace("ROOT", """{"name":5}""") },
        { "a duplicate key in an object", Frame.Replace("ROOT", """{"name":"a","name":"b"}""") },
        { "active of the wrong kind", Frame.Replace("ROOT", """{"name":"a","active":"yes"}""") },
        { "layer too large", Frame.Replace("ROOT", """{"name":"a","layer":1e40}""") },
        { "a vector too short", Frame.Replace("ROOT", """{"name":"a","position":[1,2]}""") },
        { "a vector of texts", Frame.Replace("ROOT", """{"name":"a","scale":["1","1","1"]}""") },
        { "a rect vector of the wrong kind", Frame.Replace("ROOT", """{"name":"a","rectTransform":{"pivot":{"x":1}}}""") },
        { "a component that is a number", Frame.Replace("ROOT", """{"name":"a","components":[5]}""") },
        { "a component type of the wrong kind", Frame.Replace("ROOT", """{"name":"a","components":[{"type":[]}]}""") },
        { "a child that is null", Frame.Replace("ROOT", """{"name":"a","children":[null]}""") },
        { "a colour that is not hex", Frame.Replace("ROOT", """{"name":"a","components":[{"type":"UIImage","fields":{"Color":"#zz0000"}}]}""") },
        { "a colour that is a number", Frame.Replace("ROOT", """{"name":"a","components":[{"type":"UIImage","fields":{"Color":5}}]}""") },
        { "an unknown enum value", Frame.Replace("ROOT", """{"name":"a","components":[{"type":"UIImage","fields":{"Type":"Nope"}}]}""") },
        { "a value for an abstract field", Frame.Replace("ROOT", """{"name":"a","components":[{"type":"Button","fields":{"TargetGraphic":{}}}]}""") },
        { "a value for an asset field", Frame.Replace("ROOT", """{"name":"a","components":[{"type":"UIImage","fields":{"Sprite":{"Name":"x"}}}]}""") },
        { "a reference that is a number", Frame.Replace("ROOT", """{"name":"a","components":[{"type":"Button","fields":{"TargetGraphic":{"$ref":5}}}]}""") },
        { "a reference into a value field", Frame.Replace("ROOT", """{"name":"a","components":[{"type":"Slider","fields":{"Value":{"$ref":"a"}}}]}""") },
        { "a reference to a missing component", Frame.Replace("ROOT", """{"name":"a","components":[{"type":"Button","fields":{"TargetGraphic":{"$ref":"a"}}}]}""") },
        { "an asset name of the wrong kind", Frame.Replace("ROOT", """{"name":"a","components":[{"type":"UIImage","fields":{"Sprite":{"$asset":{"name":7}}}}]}""") },
        { "a number of the wrong kind", Frame.Replace("ROOT", """{"name":"a","components":[{"type":"Slider","fields":{"Value":"abc"}}]}""") },
        { "null for a number", Frame.Replace("ROOT", """{"name":"a","components":[{"type":"Slider","fields":{"Value":null}}]}""") },
        { "an unknown field", Frame.Replace("ROOT", """{"name":"a","components":[{"type":"Slider","fields":{"Nope":1}}]}""") },
    };

    [Theory]
    [MemberData(nameof(BadTemplates))]
    public void A_damaged_template_names_the_file_and_the_place(string _, string json)
    {
        // The reader gets text and a name rather than a path, so the name passed here is the one
        // the exception must carry, both in File and at the start of Message.
        var e = Assert.Throws<DataFileException>(() => TemplateFile.Read(json, "t.template.json", new NoAssets()));
        Assert.Equal("t.template.json", e.File);
        Assert.StartsWith("t.template.json: ", e.Message);
    }

    /// <summary>
    /// Covers the frame, the object list and a field deep inside a component: "#12" has too few
    /// digits for a colour, and the error must still name the scene.
    /// </summary>
    public static TheoryData<string, string> BadScenes => new()
    {
        { "objects of the wrong kind", """{"format":"pelloran.scene","version":1,"objects":{}}""" },
        { "format of the wrong kind", """{"format":[],"version":1}""" },
        { "version of the wrong kind", """{"format":"pelloran.scene","version":true}""" },
        { "a duplicate key", """{"format":"pelloran.scene","version":1,"version":1}""" },
        { "an object of the wrong kind", """{"format":"pelloran.scene","version":1,"objects":["x"]}""" },
        { "a bad field", """{"format":"pelloran.scene","version":1,"objects":[{"name":"a","components":[{"type":"UIImage","fields":{"Color":"#12"}}]}]}""" },
    };

    [Theory]
    [MemberData(nameof(BadScenes))]
    public void A_damaged_scene_names_the_file(string _, string json)
    {
        // Scenes are identified by a plain name with no extension, and File must return it
        // unchanged.
        var e = Assert.Throws<DataFileException>(() => SceneFile.Read(json, "Hall"));
        Assert.Equal("Hall", e.File);
    }

    /// <summary>
    /// These go down level by level: the frame, the bundle list, a bundle's name, then its
    /// dependencies. A null or a number in a list must be refused rather than skipped.
    /// </summary>
    public static TheoryData<string, string> BadManifests => new()
    {
        { "format of the wrong kind", """{"format":1,"version":1}""" },
        { "version of the wrong kind", """{"format":"pelloran.manifest","version":"1"}""" },
        { "bundles of the wrong kind", """{"format":"pelloran.manifest","version":1,"bundles":{}}""" },
        { "a bundle that is null", """{"format":"pelloran.manifest","version":1,"bundles":[null]}""" },
        { "a bundle that is a number", """{"format":"pelloran.manifest","version":1,"bundles":[5]}""" },
        { "a name of the wrong kind", """{"format":"pelloran.manifest","version":1,"bundles":[{"name":5}]}""" },
        { "a dependency that is null", """{"format":"pelloran.manifest","version":1,"bundles":[{"name":"a","dependencies":[null]}]}""" },
        { "a dependency that is a number", """{"format":"pelloran.manifest","version":1,"bundles":[{"name":"a","dependencies":[1]}]}""" },
        { "dependencies of the wrong kind", """{"format":"pelloran.manifest","version":1,"bundles":[{"name":"a","dependencies":"b"}]}""" },
        { "a duplicate key", """{"format":"pelloran.manifest","version":1,"bundles":[{"name":"a","name":"b"}]}""" },
    };

    [Theory]
    [MemberData(nameof(BadManifests))]
    public void A_damaged_manifest_names_the_file(string _, string json)
    {
        // The name itself contains a colon and a space, so File has to keep it whole and not cut
        // it at the separator used in messages.
        var e = Assert.Throws<DataFileException>(() => AssetBundleManifest.Parse(json, "res: manifest.json"));
        Assert.Equal("res: manifest.json", e.File);
    }

    /// <summary>
    /// Here the manifest is an asset inside a bundle with a sound index, so opening succeeds and
    /// the bad JSON is met when the manifest is loaded. A name that is the number 5 counts as no
    /// name.
    /// </summary>
    [Fact]
    public void A_damaged_manifest_inside_its_bundle_fails_its_load_with_the_reason()
    {
        var b = new AssetBundleBuilder("res");
        b.Add(new BundleIndexEntry { Name = AssetBundleManifest.ObjectName, Type = BundleFormat.ManifestType, Entry = "manifest.json" },
            """{"format":"pelloran.manifest","version":1,"bundles":[{"name":5}]}"""u8.ToArray(), "");
        var bundle = AssetBundle.LoadFromMemory(b.ToArray());
        var e = Assert.Throws<DataFileException>(() => bundle.LoadAssetWithSubAssets(AssetBundleManifest.ObjectName));
        Assert.Contains("no name", e.Reason);
    }

    /// <summary>
    /// Finds nothing for any request, which lets the template cases run without a bundle being
    /// opened.
    /// </summary>
    private sealed class NoAssets : IAssetResolver
    {
        public object? Resolve(string bundle, string name, Type expected) => null;
    }
}
