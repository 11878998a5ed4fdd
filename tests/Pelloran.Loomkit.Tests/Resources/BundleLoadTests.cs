/*
 * Tests how the resource manager loads bundles, in the background or at once, together with their
 * dependencies, and how it hands out the assets inside. A test writes bundles through the harness,
 * loads the manifest if dependencies matter and starts a load; for a background load it then runs
 * frames until the callback has come. After that it checks the answer, the log lines and the
 * entries in LoadedAssetBundles, whose referencedList names the views holding a bundle. Bundles
 * have to be written before LoadManifest, because that builds the manifest from what the harness
 * has recorded up to then.
 */
using System.Text;
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests;

/// <summary>
/// xUnit makes a new instance for each case, so each has its own harness, folder and manager. The
/// same bundle names can be used from test to test because Dispose has the harness unload them.
/// </summary>
public sealed class BundleLoadTests : IDisposable
{
    private const string Art = "art/common.bundle";
    private const string Panel = "ui/panel.bundle";

    private readonly ResourceHarness _h = new();

    public void Dispose() => _h.Dispose();

    private ResourceManager Res => _h.Res;

    private AssetBundleInfo Entry(string name) => Res.LoadedAssetBundles[name];

    /// <summary>
    /// Sorted so that a test does not depend on the order in which views were recorded. Nothing is
    /// filtered out, so a view listed twice would show twice and fail the comparison.
    /// </summary>
    private static string[] Holders(AssetBundleInfo info) => info.referencedList.Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// The texture and the one sprite cut from it share the name icon; the cache tells them apart
    /// by the keys icon and icon_sprite.
    /// </summary>
    private static void AddIcon(AssetBundleBuilder b) =>
        b.AddTexture("icon", TinyPng.Solid(4, 4, 200, 40, 40), [new SpriteDefinition { Name = "icon", Rect = [0, 0, 4, 4] }]);

    /// <summary>
    /// Only records that the panel depends on the art bundle. The manager learns of it when a test
    /// calls LoadManifest afterwards; without that the panel loads alone.
    /// </summary>
    private void WriteArtAndPanel()
    {
        _h.WriteBundle(Art, AddIcon);
        _h.WriteBundle(Panel, b => b.AddTemplate("Panel", ResourceHarness.Template("Panel", ("Title", "title"))), Art);
    }

    /// <summary>
    /// Names are lowercased and get .bundle unless they already have an extension: a.B becomes a.b,
    /// ui/Login becomes ui/login.bundle. The manifest name res is exempt only in lower case, so RES
    /// becomes res.bundle.
    /// </summary>
    [Theory]
    [InlineData("Hero", "hero.bundle")]
    [InlineData("ui/Main.Bundle", "ui/main.bundle")]
    [InlineData("a.B", "a.b")]
    [InlineData("res", "res")]
    [InlineData("RES", "res.bundle")]
    [InlineData("Res", "res.bundle")]
    [InlineData("ui/Login", "ui/login.bundle")]
    [InlineData("", ".bundle")]
    public void Bundle_names_are_made_canonical(string name, string canonical)
    {
        Assert.Equal(canonical, Res.GetFullAssetPath(name));
        // A canonical name must map to itself, so that passing a name through twice changes
        // nothing.
        Assert.Equal(canonical, Res.GetFullAssetPath(canonical));
    }

    [Fact]
    public void A_read_answers_from_a_frame_task_without_missing_names_and_a_loaded_bundle_answers_at_once_with_nulls()
    {
        WriteArtAndPanel();
        object?[]? first = null;
        bool called = false;
        Res.LoadPrefab("v1", "UI/Panel", ["Panel", "nothing"], (_, r) => { called = true; first = r; });
        // The bundle is not loaded yet, so the call only starts a read. The callback comes while
        // later frames run, and IsLoading stays true until the read is over.
        Assert.False(called);
        Assert.True(Res.IsLoading(Panel));

        Assert.True(_h.RunUntil(() => called));
        // Two names were asked for and one asset comes back: after a read a missing name is
        // dropped, so positions in the array need not match the request.
        var template = Assert.IsType<ObjectTemplate>(Assert.Single(first!));
        Assert.Equal("Panel", template.Name);
        Assert.False(Res.IsLoading(Panel));

        object?[]? second = null;
        // With the bundle loaded, the callback runs before LoadPrefab returns. Here a missing name
        // keeps its place as null, so the array has one element for each name asked for.
        Res.LoadPrefab("v2", "ui/panel.bundle", ["Panel", "nothing"], (_, r) => second = r);
        Assert.NotNull(second);
        Assert.Equal(2, second.Length);
        Assert.Same(template, second[0]);
        Assert.Null(second[1]);
        Assert.Equal(["v1", "v2"], Holders(Entry(Panel)));
        Assert.Empty(_h.HookErrors);
    }

    [Fact]
    public void Two_views_asking_in_one_frame_share_one_read_and_are_recorded_after_every_callback()
    {
        WriteArtAndPanel();
        _h.LoadManifest();
        var calls = new List<string>();
        var heldDuringCallbacks = new List<string>();
        void Callback(string view, object?[]? r)
        {
            calls.Add(view + ":" + r?.Length);
            // The entry already exists while the callbacks run, but neither view may be in its
            // list yet.
            heldDuringCallbacks.AddRange(Entry(Panel).referencedList);
        }

        Res.LoadPrefab("a", "ui/panel", "Panel", Callback);
        Res.LoadPrefab("b", "ui/panel", "Panel", Callback);
        Assert.True(_h.RunUntil(() => calls.Count == 2));
        // One more frame lets the work that follows the callbacks finish before the holders are
        // checked, and would also show a callback that came a third time.
        _h.Frame();

        Assert.Equal(["a:1", "b:1"], calls);
        Assert.Empty(heldDuringCallbacks);
        Assert.Equal(1, _h.Lines(LogLevel.Info, "Load New AssetBundle IOS:" + Panel));
        Assert.Equal(1, _h.Lines(LogLevel.Info, "Load New AssetBundle IOS:" + Art));
        Assert.Equal(["a", "b"], Holders(Entry(Panel)));
        Assert.Equal(["a", "b"], Holders(Entry(Art)));
    }

    [Theory]
    [InlineData("bundle")]
    [InlineData("dependency")]
    public void A_failed_read_gives_every_waiter_null_and_queues_what_was_read_for_it(string missing)
    {
        _h.WriteBundle(Art);
        if (missing == "dependency") _h.WriteBundle(Panel, null, "art/gone.bundle");
        // Each case depends on a file that was never written: the panel itself or its dependency.
        // The harness keeps these extra entries, so the manifest that LoadManifest writes again
        // still contains them.
        _h.WriteManifest(("art/gone.bundle", []), (Panel, missing == "bundle" ? [Art] : ["art/gone.bundle"]));
        _h.LoadManifest();

        var results = new List<(string View, object?[]? Assets)>();
        Res.LoadPrefab("a", Panel, "Panel", (v, r) => results.Add((v, r)));
        Res.LoadPrefab("b", Panel, "Panel", (v, r) => results.Add((v, r)));
        Assert.True(_h.RunUntil(() => results.Count == 2));

        Assert.Equal(["a", "b"], results.Select(r => r.View));
        Assert.All(results, r => Assert.Null(r.Assets));
        Assert.False(Res.IsLoading(Panel));
        // In the dependency case the panel file was read and has an entry, yet it does not count
        // as loaded while its dependency is missing.
        Assert.Null(Res.GetLoadedAssetBundle(Panel));
        // Read for the failed load and held by nobody: on the way out after the grace period.
        var read = missing == "bundle" ? Art : Panel;
        Assert.True(Res.LoadedAssetBundles.ContainsKey(read));
        Assert.True(Res.IsInRemoveQueue(read));
        Assert.Empty(Entry(read).referencedList);
    }

    [Fact]
    public void Dependencies_are_read_depth_first_before_the_bundle_itself()
    {
        _h.WriteBundle("art/base.bundle");
        _h.WriteBundle(Art, null, "art/base.bundle");
        _h.WriteBundle("art/fx.bundle");
        _h.WriteBundle(Panel, null, "art/fx.bundle", Art);
        _h.LoadManifest();

        bool done = false;
        Res.LoadPrefab("v", Panel, [], (_, _) => done = true);
        Assert.True(_h.RunUntil(() => done));

        // The manifest load logs the same kind of line, which is why res leads the list.
        var reads = _h.Messages(LogLevel.Info).Where(m => m.StartsWith("Load New AssetBundle IOS:", StringComparison.Ordinal))
            .Select(m => m["Load New AssetBundle IOS:".Length..]).ToArray();
        // The panel lists fx before common, yet common is expected first, preceded by its own
        // base. The order among siblings is fixed here as well as dependency before dependent.
        Assert.Equal(["res", "art/base.bundle", Art, "art/fx.bundle", Panel], reads);
        Assert.All(new[] { "art/base.bundle", Art, "art/fx.bundle", Panel }, n => Assert.Equal(["v"], Holders(Entry(n))));
    }

    [Fact]
    public void Before_the_manifest_has_loaded_bundles_load_without_their_dependencies()
    {
        WriteArtAndPanel();
        // Writes the file without loading it, so the manager still knows no dependencies although
        // the manifest is on disk.
        _h.WriteManifest();
        object?[]? result = null;
        Res.LoadPrefab("v", Panel, "Panel", (_, r) => result = r);
        Assert.True(_h.RunUntil(() => result != null));

        Assert.IsType<ObjectTemplate>(Assert.Single(result!));
        Assert.False(Res.LoadedAssetBundles.ContainsKey(Art));
        Assert.Empty(Res.GetAssetBundleDepencies(Panel));

        _h.LoadManifest();
        // Now the manifest knows the dependency, and the panel without it no longer counts as loaded.
        Assert.Equal([Art], Res.GetAssetBundleDepencies(Panel));
        Assert.Null(Res.GetLoadedAssetBundle(Panel));
        result = null;
        Res.LoadPrefab("w", Panel, "Panel", (_, r) => result = r);
        Assert.True(_h.RunUntil(() => result != null));
        Assert.True(Res.LoadedAssetBundles.ContainsKey(Art));
        // The panel keeps its earlier holder v and gains w. The art bundle has only w, because the
        // load for v knew nothing of it.
        Assert.Equal(["v", "w"], Holders(Entry(Panel)));
        Assert.Equal(["w"], Holders(Entry(Art)));
    }

    [Fact]
    public void The_manifest_is_held_by_the_empty_view_and_a_missing_one_is_logged_and_start_up_goes_on()
    {
        bool called = false;
        // Nothing has written a manifest yet, so this read must fail and still call back.
        Res.LoadManifest("res", () => called = true);
        Assert.True(_h.RunUntil(() => called), "start-up waits for ever on a missing manifest");
        Assert.Null(Res.Manifest);
        Assert.False(Res.IsLoading("res"));
        Assert.Equal(1, _h.Lines(LogLevel.Error, "LoadManifest Error:res has no readable manifest"));

        // The failed attempt must leave nothing behind that blocks a second one, once the file
        // exists.
        _h.LoadManifest();
        Assert.NotNull(Res.Manifest);
        Assert.Equal([""], Holders(Entry("res")));
    }

    [Theory]
    [InlineData("icon_sprite", typeof(Sprite))]
    [InlineData("icon", typeof(Texture))]
    [InlineData("face_font", typeof(Font))]
    [InlineData("face", null)]
    [InlineData("notes", typeof(TextAsset))]
    [InlineData("nothing", null)]
    public void Assets_are_cached_under_keys_by_their_type(string asked, Type? expected)
    {
        _h.WriteBundle(Art, b =>
        {
            AddIcon(b);
            // These bytes are no real font, so the case asks only for a Font object under
            // face_font; the bare name face finds nothing, unlike the bare names of textures and
            // texts.
            b.AddFont("face", "ttcf-not-really-a-font"u8.ToArray());
            b.AddText("notes", "n"u8.ToArray());
        });
        Res.LoadAssetBundle("v", Art);

        var asset = Res.GetAsset("Art/Common.Bundle", asked, null);

        if (expected == null) Assert.Null(asset);
        else Assert.Equal(expected, asset!.GetType());
        Assert.Empty(_h.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_sprite_key_loads_the_texture_with_it_and_the_texture_then_comes_from_the_cache()
    {
        _h.WriteBundle(Art, AddIcon);
        Res.LoadAssetBundle("v", Art);

        var sprite = Assert.IsType<Sprite>(Res.GetAsset(Art, "icon_sprite", null));
        Assert.True(Entry(Art).assetList.ContainsKey("icon"));
        Assert.Same(sprite.Texture, Res.GetAsset(Art, "icon", null));
        Assert.Equal(["icon", "icon_sprite"], Entry(Art).assetList.Keys.Order(StringComparer.Ordinal));
        // Reading assets must not add holders: after the GetAsset calls nobody but v may be in the
        // list.
        Assert.Empty(Entry(Art).referencedList.Except(["v"]));
    }

    [Fact]
    public void Of_several_sprites_cut_from_one_texture_the_first_stays_and_each_further_one_warns()
    {
        _h.WriteBundle(Art, b => b.AddTexture("sheet", TinyPng.Solid(8, 4, 200, 40, 40),
        [
            new SpriteDefinition { Name = "left", Rect = [0, 0, 4, 4] },
            new SpriteDefinition { Name = "right", Rect = [4, 0, 4, 4] },
        ]));
        Res.LoadAssetBundle("v", Art);

        // Both sprites would take the key sheet_sprite, which comes from the texture's name. The
        // left one is cached first and keeps it; the right one causes the single warning.
        var sprite = Assert.IsType<Sprite>(Res.GetAsset(Art, "sheet_sprite", null));

        Assert.Equal("left", sprite.Name);
        Assert.Equal(["assetList.Add Warning:重复的key!" + Art + ",sheet_sprite"], _h.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData("right")]
    [InlineData("right_sprite")]
    public void A_sprite_cut_from_a_texture_of_another_name_is_found_by_its_own_name(string asked)
    {
        _h.WriteBundle(Art, b => b.AddTexture("sheet", TinyPng.Solid(8, 4, 200, 40, 40),
        [
            new SpriteDefinition { Name = "left", Rect = [0, 0, 4, 4] },
            new SpriteDefinition { Name = "right", Rect = [4, 0, 4, 4] },
        ]));
        Res.LoadAssetBundle("v", Art);

        var sprite = Assert.IsType<Sprite>(Res.GetAsset(Art, asked, null));

        Assert.Equal("right", sprite.Name);
        // The key sheet_sprite belongs to the left sprite, so the right one has to be reachable by
        // its own name, with or without the suffix, and as the same object each time.
        Assert.Same(sprite, Res.GetAsset(Art, "right", null));
        Assert.Empty(_h.Messages(LogLevel.Error));
    }

    [Fact]
    public void An_asset_that_cannot_be_found_is_logged_with_its_bundle_and_name()
    {
        _h.WriteBundle(Art, AddIcon);
        Res.LoadAssetBundle("v", Art);

        Assert.Null(Res.GetAsset(Art, "nothing", null));
        // A bundle that is not loaded gets a message of its own, which shows the canonical name
        // rather than the spelling passed in.
        Assert.Null(Res.GetAsset("ui/absent", "Panel", null));

        Assert.Equal(
        [
            "GetAsset: bundle " + Art + " has no asset nothing",
            "GetAsset: bundle ui/absent.bundle is not loaded (asked for Panel)",
        ], _h.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_synchronous_load_opens_the_bundle_and_its_dependencies_and_records_the_view_on_each()
    {
        WriteArtAndPanel();
        _h.LoadManifest();

        var handle = Res.LoadAssetBundle("v", "UI/Panel");

        Assert.NotNull(handle);
        Assert.Equal(Panel, handle.Name);
        Assert.Equal(["v"], Holders(Entry(Panel)));
        Assert.Equal(["v"], Holders(Entry(Art)));
        // Asking again returns the open handle and still records the new view, on the dependency
        // as well as on the panel.
        Assert.Same(handle, Res.LoadAssetBundle("w", Panel));
        Assert.Equal(["v", "w"], Holders(Entry(Art)));
        Assert.IsType<ObjectTemplate>(Res.GetAsset(Panel, "Panel", null));
    }

    [Fact]
    public void A_synchronous_open_that_fails_leaves_an_entry_without_a_handle_that_answers_null()
    {
        var handle = Res.LoadAssetBundle("v", "ui/missing");

        Assert.Null(handle);
        var entry = Entry("ui/missing.bundle");
        Assert.Null(entry.assetBundle);
        Assert.Null(Res.GetAsset("ui/missing", "Panel", null));

        // The entry counts as loaded: an asynchronous load answers at once, with a null element.
        object?[]? result = null;
        Res.LoadPrefab("w", "ui/missing", "Panel", (_, r) => result = r);
        // The array exists and holds one null, whereas a background read that fails hands its
        // waiters null in place of the array.
        Assert.Equal([null], result);
    }

    [Fact]
    public void A_dependency_in_flight_for_another_view_is_waited_for_and_read_once()
    {
        // Many entries make the dependency's read slower than the dependent's, the order in
        // which the dependent used to be handed null.
        _h.WriteBundle(Art, b =>
        {
            AddIcon(b);
            for (int i = 0; i < 20000; i++) b.AddText("t" + i, [1]);
        });
        _h.WriteBundle(Panel, b => b.AddTemplate("Panel", ResourceHarness.Template("Panel", ("Title", "title"))), Art);
        _h.LoadManifest();
        bool artDone = false, panelDone = false;
        object?[]? panel = null;

        Res.LoadAssetBundle<ObjectTemplate>("a", Art, null, (_, _) => artDone = true);
        // The art bundle is still being read for view a, so this load must join that read instead
        // of starting a second one or going on without it.
        Res.LoadPrefab("p", Panel, "Panel", (_, r) => { panelDone = true; panel = r; });
        Assert.True(_h.RunUntil(() => artDone && panelDone));

        Assert.Equal("Panel", Assert.IsType<ObjectTemplate>(Assert.Single(panel!)).Name);
        Assert.Equal(["a", "p"], Holders(Entry(Art)));
        Assert.Equal(1, _h.Lines(LogLevel.Info, "Load New AssetBundle IOS:" + Art));
        Assert.Equal(1, _h.Lines(LogLevel.Info, "Load New AssetBundle IOS:" + Panel));
        Assert.Empty(_h.Messages(LogLevel.Error));
    }

    [Fact]
    public void Two_loads_depending_on_each_other_never_wait_for_ever()
    {
        _h.WriteBundle("ui/a.bundle", null, "ui/b.bundle");
        _h.WriteBundle("ui/b.bundle", null, "ui/a.bundle");
        _h.LoadManifest();
        int done = 0;

        Res.LoadAssetBundle<ObjectTemplate>("x", "ui/a.bundle", null, (_, _) => done++);
        // Both loads start before a frame runs, so each finds its dependency already in flight for
        // the other. If each simply waited, neither would finish; RunUntil then gives up and the
        // assertion fails instead of hanging.
        Res.LoadAssetBundle<ObjectTemplate>("y", "ui/b.bundle", null, (_, _) => done++);

        Assert.True(_h.RunUntil(() => done == 2), "a load waited on itself");
        Assert.True(Res.LoadedAssetBundles.ContainsKey("ui/a.bundle") && Res.LoadedAssetBundles.ContainsKey("ui/b.bundle"));
    }

    [Fact]
    public void A_dependency_found_loaded_by_a_read_has_its_counter_raised()
    {
        _h.WriteBundle(Art);
        _h.WriteBundle("ui/a.bundle", null, Art);
        _h.WriteBundle("ui/b.bundle", null, Art);
        _h.LoadManifest();
        int done = 0;

        Res.LoadPrefab("v", "ui/a", [], (_, _) => done++);
        Assert.True(_h.RunUntil(() => done == 1));
        // Starts only after the first load is done, so that the art bundle is found loaded and not
        // in flight. Its first read leaves the counter at 0 and this one raises it to 1.
        Res.LoadPrefab("v", "ui/b", [], (_, _) => done++);
        Assert.True(_h.RunUntil(() => done == 2));

        Assert.Equal(1, Entry(Art).referencedCount);
        Assert.Equal(0, Entry("ui/a.bundle").referencedCount);
    }

    [Fact]
    public void A_callback_that_throws_does_not_keep_the_next_waiter_from_its_assets()
    {
        WriteArtAndPanel();
        object?[]? second = null;
        // This callback is answered first, so its exception comes before the second waiter has its
        // assets. View a is recorded as a holder all the same.
        Res.LoadPrefab("a", Panel, "Panel", (_, _) => throw new InvalidOperationException("caller bug"));
        Res.LoadPrefab("b", Panel, "Panel", (_, r) => second = r);
        Assert.True(_h.RunUntil(() => second != null));
        _h.Frame();

        Assert.Single(second!);
        Assert.Equal(["a", "b"], Holders(Entry(Panel)));
        // On the immediate path too.
        Res.LoadPrefab("c", Panel, "Panel", (_, _) => throw new InvalidOperationException("caller bug"));
        // The callback ran inside LoadPrefab, so reaching this line shows that the exception did
        // not escape to the caller; the view must be recorded too.
        Assert.Contains("c", Entry(Panel).referencedList);
    }

    [Fact]
    public void A_template_refers_to_a_sprite_of_its_dependency_read_before_it()
    {
        const string art = "art/xref.bundle";
        const string ui = "ui/xref.bundle";
        _h.WriteBundle(art, AddIcon);
        _h.WriteBundle(ui, b => b.AddTemplate("Card", """
            { "format": "pelloran.template", "version": 1,
              "objects": [ { "name": "Card", "components": [ { "type": "IconHolder", "fields": {
                  "Icon": { "$asset": { "bundle": "art/xref.bundle", "name": "icon" } } } } ] } ] }
            """), art);
        _h.LoadManifest();

        object?[]? result = null;
        Res.LoadPrefab("v", ui, "Card", (_, r) => result = r);
        Assert.True(_h.RunUntil(() => result != null));

        var card = Assert.IsType<ObjectTemplate>(Assert.Single(result!));
        var icon = card.Root.GetComponent<IconHolder>()!.Icon;
        Assert.NotNull(icon);
        // The reference in the template says icon, the plain sprite name, and must resolve to the
        // very object cached as icon_sprite, not to a copy or to the texture.
        Assert.Same(Res.GetAsset(art, "icon_sprite", null), icon);
        Assert.Equal(["v"], Holders(Entry(art)));
    }
}
