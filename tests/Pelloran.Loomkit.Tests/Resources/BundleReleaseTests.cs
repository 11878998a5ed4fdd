/*
 * Checks how bundles leave the resource manager once views let go of them. A release either
 * unloads at once or stamps the entry and queues it, and a timer ticking every five seconds
 * unloads queued entries that have waited longer than the grace period, unless a view has taken
 * them again. A separate path, UnloadAssetBundle, goes by the reference counter and disregards
 * holders and queue. The tests move game time in fixed steps, so the moment of an unload can be
 * compared exactly.
 */
using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests;

public sealed class BundleReleaseTests : IDisposable
{
    // A quarter second is exact in binary, so timer ticks land on whole multiples of five seconds.
    private const float Dt = 0.25f;
    private const string Art = "art/common.bundle";
    private const string Panel = "ui/panel.bundle";
    private const string Shop = "ui/shop.bundle";

    private readonly ResourceHarness _h = new();

    public void Dispose() => _h.Dispose();

    private ResourceManager Res => _h.Res;

    private double Now => _h.World.Time.Time;

    private AssetBundleInfo Entry(string name) => Res.LoadedAssetBundles[name];

    private bool Loaded(string name) => Res.LoadedAssetBundles.ContainsKey(name);

    /// <summary>
    /// Steps whole frames and stops at the first one that reaches the time; from zero, RunTo(1)
    /// takes four frames. The small tolerance prevents an extra frame if the sum falls just short.
    /// </summary>
    private void RunTo(double time)
    {
        while (Now < time - 1e-9) _h.Frame(Dt);
    }

    /// <summary>Runs until <paramref name="name"/> has left the loaded table; the game time then, or null.</summary>
    private double? RunUntilUnloaded(string name, double limit)
    {
        while (Now < limit)
        {
            _h.Frame(Dt);
            if (!Loaded(name)) return Now;
        }
        return null;
    }

    /// <summary>
    /// Panel and Shop share Art, so releasing one of them must not take Art from the other.
    /// </summary>
    private void WriteBundles()
    {
        _h.WriteBundle(Art);
        _h.WriteBundle(Panel, b => b.AddTemplate("Panel", ResourceHarness.Template("Panel")), Art);
        _h.WriteBundle(Shop, null, Art);
    }

    /// <summary>
    /// Ticks fall at 5, 10, 15 and so on. Released at 0.25, the bundle has waited 29.75 seconds at
    /// tick 30 and 34.75 at tick 35, where it goes. Released at 5.0, it has waited exactly 30 at
    /// tick 35, which is not enough, so it goes at tick 40 after 35 seconds.
    /// </summary>
    [Theory]
    [InlineData(0.25, 34.75)]
    [InlineData(2.5, 32.5)]
    [InlineData(4.75, 30.25)]
    [InlineData(5.0, 35.0)] // released on a tick: exactly 30 seconds at the sixth tick is not more than 30
    public void A_released_bundle_is_unloaded_by_the_first_tick_more_than_the_grace_period_later(double releaseAt, double expectedAfter)
    {
        _h.WriteBundle(Art);
        var handle = Res.LoadAssetBundle("v", Art)!;
        RunTo(releaseAt);

        Res.RemoveReference("v", false);
        Assert.True(Res.IsInRemoveQueue(Art));
        // The stamp is a clock time that moves with game time from the harness's start, not a
        // countdown.
        Assert.Equal(ResourceHarness.Start.AddSeconds(releaseAt), Entry(Art).delTime);

        var unloadedAt = RunUntilUnloaded(Art, releaseAt + 60);
        Assert.NotNull(unloadedAt);
        Assert.Equal(expectedAfter, unloadedAt.Value - releaseAt, 6);
        Assert.True(handle.IsUnloaded);
        Assert.False(Res.IsInRemoveQueue(Art));
        Assert.Equal(1, _h.Lines(LogLevel.Info, "Remove AssetBundle:" + Art));
    }

    [Fact]
    public void With_no_grace_period_a_queued_bundle_goes_at_the_next_tick()
    {
        _h.WriteBundle(Art);
        Res.LoadAssetBundle("v", Art);
        // Despite its name this sets the grace period and not the timer's interval: the bundle
        // released at 1 second still waits for the tick at 5.
        Res.SetUpdateTick(0);
        RunTo(1);

        Res.RemoveReference("v", false);

        Assert.Equal(5.0, RunUntilUnloaded(Art, 30));
    }

    [Fact]
    public void A_new_reference_within_the_grace_period_keeps_the_bundle_and_re_stamping_delays_it()
    {
        WriteBundles();
        _h.LoadManifest();
        Res.LoadAssetBundle("v", Panel);
        RunTo(1);
        Res.RemoveReference("v", false);
        Assert.True(Res.IsInRemoveQueue(Panel));
        Assert.True(Res.IsInRemoveQueue(Art));

        RunTo(20);
        // Passing false queues or stamps again instead of unloading. The first stamp at 1 second
        // would have run out at tick 35; the new one at 20 reaches exactly 30 seconds at tick 50
        // and would run out only at tick 55.
        Res.UnloadUnusedAssets(false);
        var stamp = ResourceHarness.Start.AddSeconds(Now);
        Assert.Equal(stamp, Entry(Panel).delTime);
        Assert.Equal(stamp, Entry(Art).delTime);
        // Stamping again must not queue an entry twice.
        Assert.Equal(2, Res.RemoveQueue.Count);
        Assert.False(Res.IsInRemoveQueue("res"));

        // Past the first release's grace period, the re-stamped entries are still there.
        RunTo(40);
        Assert.True(Loaded(Panel));
        // Taking the panel also takes its dependency, which is why the queue is empty afterwards
        // and Art lists "w" below.
        Res.AddAssetBundleReferenced(Entry(Panel), "w");
        Assert.Empty(Res.RemoveQueue);

        RunTo(120);
        Assert.True(Loaded(Panel));
        Assert.True(Loaded(Art));
        Assert.Equal(["w"], Entry(Art).referencedList);
    }

    /// <summary>
    /// Naming a bundle limits the release to that bundle. The form without a name, used in the
    /// other tests, also lets go of the dependencies the view holds.
    /// </summary>
    [Fact]
    public void Releasing_one_bundle_of_a_view_leaves_its_dependencies_held()
    {
        WriteBundles();
        _h.LoadManifest();
        Res.LoadAssetBundle("v", Panel);

        Res.RemoveReference("v", "UI/Panel", false);

        Assert.Empty(Entry(Panel).referencedList);
        Assert.True(Res.IsInRemoveQueue(Panel));
        Assert.Equal(["v"], Entry(Art).referencedList);
        Assert.False(Res.IsInRemoveQueue(Art));
    }

    [Fact]
    public void Releasing_a_view_now_unloads_at_once_what_only_it_held()
    {
        WriteBundles();
        _h.LoadManifest();
        Res.LoadAssetBundle("v", Panel);
        Res.LoadAssetBundle("w", Shop);
        var template = Assert.IsType<ObjectTemplate>(Res.GetAsset(Panel, "Panel", null));
        var panelHandle = Entry(Panel).assetBundle!;
        // Kept because the table no longer has the entry after the release, while its emptied
        // cache is still to be checked.
        var panelEntry = Entry(Panel);

        Res.RemoveReference("v", true);

        Assert.False(Loaded(Panel));
        Assert.True(panelHandle.IsUnloaded);
        Assert.True(template.IsDestroyed);
        Assert.Empty(panelEntry.assetList);
        Assert.Equal(1, _h.Lines(LogLevel.Info, "Remove AssetBundle:" + Panel));
        // Art is still held by the shop's view.
        Assert.True(Loaded(Art));
        Assert.Equal(["w"], Entry(Art).referencedList);
        Assert.Empty(Res.RemoveQueue);

        Res.RemoveReference("w", true);
        Assert.Equal(["res"], Res.LoadedAssetBundles.Keys);
        Assert.Equal(1, _h.Lines(LogLevel.Info, "Remove AssetBundle:" + Art));
        Assert.Equal(1, _h.Lines(LogLevel.Info, "Remove AssetBundle:" + Shop));
    }

    [Fact]
    public void Releasing_a_view_destroys_its_downloaded_sprites_and_empties_its_sprite_map()
    {
        var texture = new Texture("photo", new Image(2, 2));
        var sprite = new Sprite("photo", texture, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
        // Downloaded sprites belong to a view and not to a bundle, so they are filed under the
        // view's name first and then under the sprite's.
        Res.SpriteDic["v"] = new Dictionary<string, Sprite> { ["photo"] = sprite };

        Res.RemoveReference("v", false);
        _h.Frame();

        Assert.True(texture.IsDestroyed);
        // The view keeps its key with an empty map; if the key were removed, the indexer would
        // throw here.
        Assert.Empty(Res.SpriteDic["v"]);
        Assert.Equal(1, _h.Lines(LogLevel.Info, "Sprite remove:photo"));
        Assert.Empty(Res.RemoveQueue);
    }

    [Fact]
    public void Unloading_unused_assets_now_spares_the_manifest_and_the_held_bundles()
    {
        WriteBundles();
        _h.LoadManifest();
        Res.LoadAssetBundle("v", Panel);
        Res.LoadAssetBundle("w", Shop);
        // This queues the shop alone: Art loses "w" but is still held by "v" through the panel.
        Res.RemoveReference("w", false);
        // A manifest nobody holds any more is still never taken as unused.
        Entry("res").referencedList.Clear();

        // Passing true does not wait for the rest of the grace period, so the shop goes now
        // although it was queued only a moment ago.
        Res.UnloadUnusedAssets(true);

        Assert.Equal(["art/common.bundle", "res", "ui/panel.bundle"], Res.LoadedAssetBundles.Keys.Order(StringComparer.Ordinal));
        Assert.Empty(Res.RemoveQueue);
        Assert.Equal(1, _h.Lines(LogLevel.Info, "Remove AssetBundle:" + Shop));
        Assert.Equal(0, _h.Lines(LogLevel.Info, "Remove AssetBundle:res"));
    }

    [Fact]
    public void Unloading_unused_assets_now_spares_a_queued_bundle_that_a_synchronous_load_took_again()
    {
        WriteBundles();
        _h.LoadManifest();
        var art = Res.LoadAssetBundle("v", Art)!;
        Res.RemoveReference("v", false);
        Assert.True(Res.IsInRemoveQueue(Art));
        // Opening the panel takes its dependency for "w" while the dependency is queued.
        Res.LoadAssetBundle("w", Panel);

        // Being queued is not reason enough to unload. Art has a holder again, so it must be taken
        // off the queue and its handle left open.
        Res.UnloadUnusedAssets(true);

        Assert.True(Loaded(Art));
        Assert.False(art.IsUnloaded);
        Assert.Equal(["w"], Entry(Art).referencedList);
        Assert.Empty(Res.RemoveQueue);
    }

    [Fact]
    public void A_queued_entry_whose_bundle_was_unloaded_and_read_again_is_dropped_without_touching_the_new_one()
    {
        _h.WriteBundle(Art);
        Res.LoadAssetBundle("v", Art);
        Res.RemoveReference("v", false);
        // This unload leaves the queued entry behind. The next load makes a new entry under the
        // same name, so when the old one falls due at tick 35, matching by name alone would close
        // the fresh bundle.
        Res.UnloadAssetBundle(Art, true);
        Assert.False(Loaded(Art));
        var fresh = Res.LoadAssetBundle("w", Art)!;

        RunTo(40);

        Assert.True(Loaded(Art));
        Assert.False(fresh.IsUnloaded);
        Assert.Empty(Res.RemoveQueue);
    }

    /// <summary>
    /// The load of ui/a reads Art and leaves its counter at 0; ui/b and ui/c find it loaded and
    /// raise it to 2. Unloading ui/c lowers it to 1 and Art stays, and unloading ui/b lowers it to
    /// 0 and Art goes, although ui/a is still loaded and "v" is still listed.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_counter_based_unload_leaves_a_bundle_while_its_counter_stays_above_zero(bool unloadAllLoadedObjects)
    {
        _h.WriteBundle(Art, b => b.AddText("notes", "n"u8.ToArray()));
        _h.WriteBundle("ui/a.bundle", null, Art);
        _h.WriteBundle("ui/b.bundle", null, Art);
        _h.WriteBundle("ui/c.bundle", null, Art);
        _h.LoadManifest();
        foreach (var name in new[] { "ui/a", "ui/b", "ui/c" })
        {
            bool done = false;
            Res.LoadPrefab("v", name, [], (_, _) => done = true);
            Assert.True(_h.RunUntil(() => done));
        }
        var notes = Res.GetAsset(Art, "notes", null)!;
        var art = Entry(Art);
        Assert.Equal(2, art.referencedCount);

        Res.UnloadAssetBundle("UI/C", unloadAllLoadedObjects);
        Assert.False(Loaded("ui/c.bundle"));
        Assert.True(Loaded(Art));
        Assert.Equal(1, art.referencedCount);

        Res.UnloadAssetBundle("ui/b", unloadAllLoadedObjects);
        Assert.False(Loaded(Art));
        Assert.True(art.assetBundle!.IsUnloaded);
        // The flag decides only the fate of assets already handed out; the bundle itself is closed
        // either way.
        Assert.Equal(unloadAllLoadedObjects, notes.IsDestroyed);
        // This path keeps the cache and ignores the holders and the removal queue.
        Assert.True(art.assetList.ContainsKey("notes"));
        Assert.Equal(["v"], art.referencedList);
        Assert.True(Loaded("ui/a.bundle"));
        Assert.Equal(0, _h.Lines(LogLevel.Info, "Remove AssetBundle:" + Art));
    }

    [Fact]
    public void A_bundle_with_a_load_in_flight_is_never_unloaded_by_the_counter()
    {
        _h.WriteBundle(Panel, b => b.AddTemplate("Panel", ResourceHarness.Template("Panel")));
        bool stillLoaded = false;
        Res.LoadPrefab("v", Panel, "Panel", (_, _) =>
        {
            // During its callback a load still counts as in flight, so the unload must leave the
            // bundle in place. If it did not, the flag would stay false and the wait below would
            // fail.
            Res.UnloadAssetBundle(Panel, true);
            stillLoaded = Loaded(Panel);
        });
        Assert.True(_h.RunUntil(() => stillLoaded));
        _h.Frame();

        Assert.True(Loaded(Panel));
        Assert.Equal(["v"], Entry(Panel).referencedList);
        // The attempt is not without trace: the counter went from 0 to -1 although the bundle
        // stayed.
        Assert.Equal(-1, Entry(Panel).referencedCount);
    }

    [Fact]
    public void Releasing_a_view_that_holds_nothing_changes_nothing()
    {
        WriteBundles();
        _h.LoadManifest();
        Res.LoadAssetBundle("v", Panel);

        Res.RemoveReference("nobody", false);
        Res.RemoveReference("nobody", true);
        // Even a named bundle that is loaded is left alone, because the view asking is not among
        // its holders.
        Res.RemoveReference("nobody", Panel, true);

        Assert.Empty(Res.RemoveQueue);
        Assert.Equal(3, Res.LoadedAssetBundles.Count);
        Assert.Equal(0, _h.Messages(LogLevel.Info).Count(m => m.StartsWith("Remove AssetBundle:", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_removal_timer_is_registered_once_at_start()
    {
        var timer = _h.Timers.GetTimer("ResourceManager CheckRemove");

        Assert.NotNull(timer);
        // The unload times expected in the tests above rest on this interval, so changing it means
        // working them out again.
        Assert.Equal(5f, timer.Interval);
        Assert.Equal(0, timer.TotalNum);
    }
}
