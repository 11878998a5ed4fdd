/*
 * Checks synchronous bundle loading from end to end: opening from memory, a file, a stream or
 * inside an archive, then loading assets by name and type, resolving references between bundles,
 * and unloading. Most tests open the ArtBundle fixture, and those about references also open
 * UiBundle, whose template points into it. Opening validates the index, while asset bytes are
 * decoded only when a name is loaded, so broken content can surface at either stage. Bundles are
 * found through a process-wide list, which makes it matter which are loaded when a template is
 * read.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Pelloran.Engine.Tests.Assets;

public class AssetBundleTests : IDisposable
{
    private readonly BundleScope _scope = new();
    private readonly TempDir _temp = new();

    public void Dispose()
    {
        _scope.Dispose();
        _temp.Dispose();
    }

    private string WriteFile(string name, byte[] bytes)
    {
        var p = _temp.Combine(name);
        File.WriteAllBytes(p, bytes);
        return p;
    }

    [Fact]
    public void A_texture_comes_with_its_sprites_and_keeps_its_pixels()
    {
        var art = AssetBundle.LoadFromMemory(BundleFixtures.ArtBundle());
        Assert.Equal(BundleFixtures.ArtName, art.Name);
        Assert.Equal(["dot", "face", "halves", "notes"], art.GetAllAssetNames());

        // The array starts with the main asset, followed by its sprites in order, so the texture
        // is at 0, "left" at 1 and "right" at 2.
        var all = art.LoadAssetWithSubAssets("halves");
        Assert.Equal(3, all.Length);
        var tex = Assert.IsType<Texture>(all[0]);
        Assert.Equal((16, 8), (tex.Width, tex.Height));
        // Pixels 7 and 8 lie on either side of the middle of the 16-pixel-wide image, so a shift
        // by a single column would swap a colour.
        Assert.Equal(new Color(255, 0, 0), tex.Image.GetPixel(7, 3));
        Assert.Equal(new Color(0, 0, 255), tex.Image.GetPixel(8, 3));

        var left = Assert.IsType<Sprite>(all[1]);
        var right = Assert.IsType<Sprite>(all[2]);
        Assert.Equal(("left", new Rect(0, 0, 8, 8), new Vector2(0, 1)), (left.Name, left.Rect, left.Pivot));
        Assert.Equal(("right", new Rect(8, 0, 8, 8), BundleFixtures.Middle, new Vector4(1, 2, 3, 4)), (right.Name, right.Rect, right.Pivot, right.Border));
        // Both sprites must share the one texture object; a copy for each would break identity
        // with what LoadAsset returns.
        Assert.Same(tex, left.Texture);
        Assert.Same(tex, right.Texture);
    }

    [Fact]
    public void Loading_a_name_twice_returns_the_same_objects()
    {
        var art = AssetBundle.LoadFromMemory(BundleFixtures.ArtBundle());
        var first = art.LoadAssetWithSubAssets("halves");
        var second = art.LoadAssetWithSubAssets("halves");
        Assert.NotSame(first, second); // callers may change their array
        Assert.Equal(first, second);
        // A typed load picks the first object of that type from the same cached set, so asking for
        // a Sprite under the texture's name gives "left".
        Assert.Same(first[0], art.LoadAsset<Texture>("halves"));
        Assert.Same(first[1], art.LoadAsset<Sprite>("halves"));
    }

    [Theory]
    [InlineData("face", typeof(Font))]
    [InlineData("notes", typeof(TextAsset))]
    [InlineData("FACE", typeof(Font))] // names match ignoring case when nothing matches exactly
    public void Fonts_and_texts_load_by_name(string name, Type type)
    {
        var art = AssetBundle.LoadFromMemory(BundleFixtures.ArtBundle());
        // Contains must follow the same matching rule as loading, including the fallback that
        // ignores case for "FACE".
        Assert.True(art.Contains(name));
        var o = Assert.Single(art.LoadAssetWithSubAssets(name));
        Assert.IsType(type, o);
        if (o is Font f) Assert.Equal((2, "ttcf-not-really-a-font"), (f.FaceIndex, Encoding.ASCII.GetString(f.Data)));
        if (o is TextAsset t) Assert.Equal("héllo", t.Text);
    }

    [Fact]
    public void Another_case_of_a_name_gives_the_same_objects()
    {
        var art = AssetBundle.LoadFromMemory(BundleFixtures.ArtBundle());
        // The differently cased name is loaded first here, so the cache must file the objects
        // under the asset and not under the spelling asked for.
        Assert.Same(art.LoadAsset<Font>("FACE"), art.LoadAsset<Font>("face"));
    }

    [Fact]
    public void A_template_that_refers_to_itself_loads_without_recursing()
    {
        var b = new AssetBundleBuilder("self.bundle");
        b.AddTemplate("Loop", """
            { "format": "pelloran.template", "version": 1, "objects": [ { "name": "Loop",
              "components": [ { "type": "SelfRefProbe", "fields": { "Next": { "$asset": { "bundle": "", "name": "Loop" } } } } ] } ] }
            """);
        var bundle = AssetBundle.LoadFromMemory(b.ToArray());
        // The reference is read while the template that holds it is still being built. Following
        // it would start the same load again without end, so it is left null, and the finished
        // template is cached as usual.
        var t = bundle.LoadAsset<ObjectTemplate>("Loop")!;
        Assert.Null(t.Root.GetComponent<SelfRefProbe>()!.Next); // not yet made when its own reference was read
        Assert.Same(t, bundle.LoadAsset<ObjectTemplate>("Loop"));
    }

    /// <summary>
    /// Named by the "type" in the JSON above, with Next filled from the field of the same name.
    /// </summary>
    public class SelfRefProbe : Component
    {
        public ObjectTemplate? Next;
    }

    [Fact]
    public void A_missing_name_gives_an_empty_array_and_a_null_typed_asset()
    {
        var art = AssetBundle.LoadFromMemory(BundleFixtures.ArtBundle());
        Assert.False(art.Contains("nothing"));
        Assert.Empty(art.LoadAssetWithSubAssets("nothing"));
        // "notes" exists but is a text, so a typed load finds no match and gives null instead of
        // throwing.
        Assert.Null(art.LoadAsset<Texture>("notes"));
    }

    [Fact]
    public void A_template_resolves_references_into_its_dependency_and_into_its_own_bundle()
    {
        // Loaded before the template is read, since references are looked up among the loaded
        // bundles at that moment.
        var art = AssetBundle.LoadFromMemory(BundleFixtures.ArtBundle());
        var ui = AssetBundle.LoadFromFile(WriteFile("login.bundle", BundleFixtures.UiBundle()));
        Assert.Equal([BundleFixtures.ArtName], ui.Dependencies);

        var template = ui.LoadAsset<ObjectTemplate>("LoginPanel")!;
        Assert.Equal("LoginPanel", template.Name);
        var holder = template.Root.GetComponent<AssetHolderProbe>()!;
        Assert.Equal("root", holder.Label);
        Assert.Same(art.LoadAssetWithSubAssets("halves")[2], holder.Icon); // a sprite found by its own name
        Assert.Same(art.LoadAsset<Texture>("halves"), holder.Picture);
        Assert.Same(art.LoadAsset<Font>("face"), holder.Face);
        Assert.Equal("local", holder.Notes!.Text);
        Assert.Equal(new Vector3(1, 2, 0), template.Root.Transform.Find("Title")!.LocalPosition);

        var world = new World();
        var copy = SceneObject.Instantiate(template);
        world.RunFrame(0.02f);
        // Instantiating makes new scene objects but shares the assets they refer to: the copy
        // holds the very same sprite as the template.
        Assert.Same(holder.Icon, copy.GetComponent<AssetHolderProbe>()!.Icon);
        Assert.NotSame(template.Root, copy);
    }

    [Fact]
    public void A_reference_into_a_bundle_that_is_not_loaded_is_null_with_a_warning()
    {
        var warnings = new List<string>();
        void Listen(LogLevel l, string m) { if (l == LogLevel.Warning) lock (warnings) warnings.Add(m); }
        // The event is static, so the handler is removed in the finally block; otherwise it would
        // go on collecting lines from later tests.
        EngineConsole.LineWritten += Listen;
        try
        {
            var ui = AssetBundle.LoadFromMemory(BundleFixtures.UiBundle());
            var holder = ui.LoadAsset<ObjectTemplate>("LoginPanel")!.Root.GetComponent<AssetHolderProbe>()!;
            Assert.Null(holder.Icon);
            // Only the reference into the absent bundle is lost. Notes lives in the template's own
            // bundle and still resolves, so one missing dependency does not fail the whole
            // template.
            Assert.NotNull(holder.Notes);
            Assert.Contains(warnings, w => w.Contains("'art/common.bundle'") && w.Contains("not loaded"));
        }
        finally { EngineConsole.LineWritten -= Listen; }
    }

    [Fact]
    public void Unload_with_objects_destroys_what_was_loaded_and_without_keeps_it()
    {
        var a = AssetBundle.LoadFromMemory(BundleFixtures.ArtBundle());
        var ui = AssetBundle.LoadFromMemory(BundleFixtures.UiBundle());
        var kept = a.LoadAssetWithSubAssets("halves");
        var template = ui.LoadAsset<ObjectTemplate>("LoginPanel")!;

        // Unload(false) closes the bundle but gives up its objects: they stay alive, the bundle
        // leaves AllLoaded, and further loads from it throw.
        a.Unload(false);
        Assert.All(kept, o => Assert.True(o.IsAlive()));
        Assert.DoesNotContain(a, AssetBundle.AllLoaded);
        Assert.Throws<InvalidOperationException>(() => a.LoadAssetWithSubAssets("dot"));
        a.Unload(true); // a second unload is harmless and destroys nothing now
        Assert.All(kept, o => Assert.True(o.IsAlive()));

        Assert.Contains(ui, AssetBundle.AllLoaded);
        ui.Unload(true);
        // Unload(true) reaches beyond the template itself to its root and the children below it.
        Assert.True(template.IsDestroyed);
        Assert.True(template.Root.IsDestroyed);
        Assert.True(template.Root.Transform.Find("Title")!.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Opening_reads_the_index_only_and_one_asset_reads_about_its_own_entry()
    {
        var b = new AssetBundleBuilder("big.bundle");
        // The fixed seed gives the same bytes on each run. As they hardly shrink, the big entry
        // takes about 400,000 bytes in the archive, so staying under 20,000 proves it was not
        // read.
        var rnd = new Random(1);
        var big = new byte[400_000];
        rnd.NextBytes(big); // incompressible
        b.AddText("big", big);
        b.AddText("small", "tiny"u8.ToArray());
        var bytes = b.ToArray();

        var counting = new CountingStream(new MemoryStream(bytes));
        // Opens and registers in two steps, because only OpenStream lets the counting stream sit
        // between the bundle and its bytes.
        var bundle = AssetBundle.Register(AssetBundle.OpenStream(counting, "counted"));
        Assert.True(counting.BytesRead < 20_000, $"opening read {counting.BytesRead} of {bytes.Length} bytes");
        // Taken after opening, so that the next check measures the small asset alone and not the
        // index as well.
        long before = counting.BytesRead;
        Assert.Equal("tiny", bundle.LoadAsset<TextAsset>("small")!.Text);
        Assert.True(counting.BytesRead - before < 20_000, $"one small asset read {counting.BytesRead - before} bytes");
        Assert.Equal(big, bundle.LoadAsset<TextAsset>("big")!.Bytes);
    }

    /// <summary>
    /// Each row holds a label, the file's bytes and a part of the expected message. The rows go
    /// inwards: not a zip, no index, unreadable index, wrong format or version, and last an index
    /// naming an entry that is not there.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles()
    {
        static byte[] Zip(params (string name, string text)[] entries)
        {
            var ms = new MemoryStream();
            using (var z = new ZipArchive(ms, ZipArchiveMode.Create, true))
                foreach (var (n, t) in entries)
                    using (var s = z.CreateEntry(n).Open()) s.Write(Encoding.UTF8.GetBytes(t));
            // Copied only after the archive is disposed, because ZipArchive writes its directory
            // then; earlier the bytes would not form a valid zip. The stream itself is left open
            // by the constructor's last argument.
            return ms.ToArray();
        }
        return new()
        {
            { "plain text", "this is not a bundle"u8.ToArray(), "not a zip archive" },
            { "empty file", [], "not a zip archive" },
            { "zip without index", Zip(("x.txt", "x")), "no 'bundle.json' entry" },
            { "index not JSON", Zip(("bundle.json", "{oops")), "not valid JSON" },
            { "other format", Zip(("bundle.json", """{"format":"something.else","version":1,"name":"a"}""")), "format is 'something.else'" },
            { "newer version", Zip(("bundle.json", """{"format":"pelloran.bundle","version":2,"name":"a"}""")), "version 2 is not supported" },
            { "missing entry", Zip(("bundle.json", """{"format":"pelloran.bundle","version":1,"name":"a","assets":[{"name":"n","type":"text","entry":"text/n"}]}""")), "missing entry 'text/n'" },
        };
    }

    /// <summary>
    /// The first parameter only labels the row in the test results. The file load must name the
    /// path as well as the reason; the load from memory has no path, so only its exception type is
    /// checked.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_fails_with_its_path_and_the_reason(string _, byte[] bytes, string reason)
    {
        var path = WriteFile("bad.bundle", bytes);
        var e = Assert.Throws<DataFileException>(() => AssetBundle.LoadFromFile(path));
        Assert.Contains(path, e.Message);
        Assert.Contains(reason, e.Message);
        Assert.Throws<DataFileException>(() => AssetBundle.LoadFromMemory(bytes));
        File.Delete(path); // the failed open must not keep the file open
    }

    [Fact]
    public void A_missing_file_is_reported_as_such()
    {
        var path = _temp.Combine("none.bundle");
        var e = Assert.Throws<FileNotFoundException>(() => AssetBundle.LoadFromFile(path));
        Assert.Contains(path, e.Message);
    }

    [Fact]
    public void A_bundle_inside_a_package_archive_opens_by_its_entry_path_and_a_missing_entry_is_missing()
    {
        var package = _temp.Combine("base.apk");
        // Both usings end with this statement, the entry before the archive, so the package is
        // complete on disk before it is opened below.
        using (var zip = ZipFile.Open(package, ZipArchiveMode.Create))
        using (var s = zip.CreateEntry("assets/res/art.bundle").Open()) s.Write(BundleFixtures.ArtBundle());

        foreach (var path in new[] { package + "!/assets/res/art.bundle", "jar:file://" + package + "!/assets/res/art.bundle" })
            Assert.Equal(BundleFixtures.ArtName, AssetBundle.LoadFromFile(path).Name);
        Assert.Throws<FileNotFoundException>(() => AssetBundle.LoadFromFile(package + "!/assets/res/none.bundle"));
    }

    [Fact]
    public void A_new_file_can_be_renamed_over_an_open_bundle_which_keeps_reading_what_it_opened()
    {
        var path = WriteFile("art.bundle", BundleFixtures.ArtBundle());
        var open = AssetBundle.LoadFromFile(path);
        // Written to the same folder, so that the move is a plain rename over the old name.
        var beside = WriteFile("art.bundle.new", [1, 2, 3]);

        File.Move(beside, path, overwrite: true);

        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        // The texture was not loaded before the move, so its bytes are read only now. They must
        // come from the file that was opened, not from the three bytes now found under its path.
        Assert.NotNull(open.LoadAsset<Texture>("halves"));
    }

    [Fact]
    public void A_texture_whose_bytes_are_no_image_fails_when_loaded_naming_the_bundle()
    {
        var b = new AssetBundleBuilder("broken.bundle");
        // Neither the builder nor the opening of the bundle looks at image data, so the error
        // appears only at the load. It names the bundle because the asset alone would not show
        // which file is bad.
        b.AddTexture("pic", "not a png"u8.ToArray());
        var bundle = AssetBundle.LoadFromMemory(b.ToArray());
        var e = Assert.Throws<DataFileException>(() => bundle.LoadAssetWithSubAssets("pic"));
        Assert.Contains("broken.bundle", e.Message);
        Assert.Contains("not a readable image", e.Message);
    }

    public sealed class ClipProbe(string name, int samples) : EngineObject
    {
        public int Samples { get; } = samples;
        public string Label { get; } = name;
    }

    /// <summary>
    /// Works in two steps: Decode turns the raw bytes into an intermediate value, here just their
    /// length, and Create builds the engine objects from that value and the entry's properties.
    /// Create casts the value back to int, so the two must agree on its type.
    /// </summary>
    private sealed class ClipDecoder : IAssetDecoder
    {
        public object? Decode(BundleIndexEntry entry, byte[] bytes, string source) => bytes.Length;
        public IReadOnlyList<EngineObject> Create(BundleIndexEntry entry, object? decoded, AssetBundle bundle) =>
            [new ClipProbe(entry.Properties!["label"]!.GetValue<string>(), (int)decoded!) { Name = entry.Name }];
    }

    [Fact]
    public void A_type_added_later_loads_through_its_registered_decoder_with_its_properties()
    {
        AssetDecoders.Register("probe-clip", new ClipDecoder());
        var b = new AssetBundleBuilder("audio.bundle");
        // The 44 bytes come back as Samples and the "label" property as Label, which shows that
        // both the content and the properties reach the decoder.
        b.Add(new BundleIndexEntry { Name = "theme", Type = "probe-clip", Properties = new() { ["label"] = "loop" } }, new byte[44], ".wav");
        b.Add(new BundleIndexEntry { Name = "odd", Type = "nobody-knows" }, [1], "");
        var bundle = AssetBundle.LoadFromMemory(b.ToArray());
        var clip = bundle.LoadAsset<ClipProbe>("theme")!;
        Assert.Equal(("theme", "loop", 44), (clip.Name, clip.Label, clip.Samples));
        // An unknown type does not stop the bundle from being built or opened, nor "theme" from
        // loading; it fails only when that asset is asked for.
        var e = Assert.Throws<DataFileException>(() => bundle.LoadAssetWithSubAssets("odd"));
        Assert.Contains("unknown type 'nobody-knows'", e.Message);
    }

    [Fact]
    public void Scene_assets_are_found_by_the_scene_source()
    {
        var world = new World();
        var scene = SceneFile.Write("Hall", [SceneObject.CreateDetached("Lamp")]);
        var b = new AssetBundleBuilder("scenes/hall.bundle");
        b.AddScene("Hall", scene);
        var bundle = AssetBundle.LoadFromMemory(b.ToArray());
        // The source is given no bundle: it looks for the scene by name among those loaded, so
        // after the unload below the same name gives null.
        world.Scenes.AddSource(new AssetBundleSceneSource());
        world.Scenes.Load("Hall");
        Assert.NotNull(world.Find("Lamp"));
        bundle.Unload(true);
        Assert.Null(new AssetBundleSceneSource().TryRead("Hall"));
    }

    /// <summary>
    /// Passes reads through to the inner stream and adds up the bytes delivered. Both Read
    /// overloads must count, since a reader may use either, and they add the number returned, which
    /// can be less than the number asked for.
    /// </summary>
    private sealed class CountingStream(Stream inner) : Stream
    {
        public long BytesRead;
        public override bool CanRead => true;
        /// <summary>
        /// Seeking must stay possible: ZipArchive, for one, copies a stream it cannot seek into
        /// memory whole, and the count would then cover the entire file.
        /// </summary>
        public override bool CanSeek => true;
        public override bool CanWrite => false;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => inner.Position = value; }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) { int n = inner.Read(buffer, offset, count); BytesRead += n; return n; }
        public override int Read(Span<byte> buffer) { int n = inner.Read(buffer); BytesRead += n; return n; }
        public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
