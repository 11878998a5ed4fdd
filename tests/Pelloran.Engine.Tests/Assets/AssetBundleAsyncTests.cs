/*
 * Exercises the asynchronous opens and asset loads of AssetBundle: when and on which thread a
 * request completes, what it holds after a failure, and how it shares objects with synchronous
 * loads. Tests start requests, then pump frames of a World through RunUntil, because completion
 * arrives in a later frame and not inside the call. A BundleScope and a temporary folder surround
 * each test and clear up after it.
 */
using System.Collections;

namespace Pelloran.Engine.Tests.Assets;

public class AssetBundleAsyncTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test, so the scope's snapshot of loaded bundles is
    /// taken before the test opens its own.
    /// </summary>
    private readonly BundleScope _scope = new();
    private readonly TempDir _temp = new();

    public void Dispose()
    {
        // Bundles are unloaded before the folder that may hold their files is disposed.
        _scope.Dispose();
        _temp.Dispose();
    }

    /// <summary>
    /// No wall time is allowed for, so the frame count is the bound; a request still pending after
    /// it fails the test here.
    /// </summary>
    private static void RunUntil(World world, Func<bool> done, int maxFrames = 500) =>
        Assert.True(FrameWait.Until(world, done, TimeSpan.Zero, minFrames: maxFrames), "the operation did not finish");

    public enum Source { File, Memory }

    [Theory]
    [InlineData(Source.File)]
    [InlineData(Source.Memory)]
    public void An_asynchronous_open_completes_in_a_later_frame_on_the_main_thread(Source source)
    {
        // This world comes after the scope's own; BundleScope.Dispose looks at World.Current too,
        // so bundles listed here are still unloaded.
        var world = new World();
        var bytes = BundleFixtures.ArtBundle();
        var path = _temp.Combine("art.bundle");
        File.WriteAllBytes(path, bytes);
        int mainThread = Environment.CurrentManagedThreadId;

        var request = source == Source.File ? AssetBundle.LoadFromFileAsync(path) : AssetBundle.LoadFromMemoryAsync(bytes);
        // The -1 values make both later checks fail if Completed is never raised.
        int completedOn = -1, completedFrame = -1;
        request.Completed += _ => { completedOn = Environment.CurrentManagedThreadId; completedFrame = world.Time.FrameCount; };
        // Even bytes already in memory must not finish within the call, which leaves time to
        // attach the handler above.
        Assert.False(request.IsDone);
        Assert.Null(request.AssetBundle);
        int startFrame = world.Time.FrameCount;

        RunUntil(world, () => request.IsDone);
        Assert.Null(request.Error);
        Assert.Equal(mainThread, completedOn);
        Assert.True(completedFrame > startFrame);
        Assert.Equal(1f, request.Progress);
        Assert.Equal(BundleFixtures.ArtName, request.AssetBundle!.Name);
        Assert.Contains(request.AssetBundle, AssetBundle.AllLoaded);
    }

    [Fact]
    public void A_failed_asynchronous_open_gives_null_and_the_reason()
    {
        var world = new World();
        // Bad input throws from neither call; the reason is reported in Error once frames have
        // run.
        var request = AssetBundle.LoadFromMemoryAsync("garbage"u8.ToArray());
        var missing = AssetBundle.LoadFromFileAsync(_temp.Combine("none.bundle"));
        RunUntil(world, () => request.IsDone && missing.IsDone);
        Assert.Null(request.AssetBundle);
        Assert.Contains("not a zip archive", request.Error);
        Assert.Null(missing.AssetBundle);
        Assert.Contains("none.bundle", missing.Error);
    }

    /// <summary>
    /// Yields each request from a frame task, which resumes only when that request is done, and
    /// records the order in Steps.
    /// </summary>
    private sealed class Loader : Component
    {
        public readonly List<string> Steps = new();
        public EngineObject[]? Assets;
        /// <summary>
        /// Read when the iterator first advances, so it must be set before StartTask.
        /// </summary>
        public byte[] Bytes = [];

        public IEnumerator Run()
        {
            var open = AssetBundle.LoadFromMemoryAsync(Bytes);
            yield return open;
            Steps.Add("opened:" + open.AssetBundle!.Name);
            var load = open.AssetBundle.LoadAssetWithSubAssetsAsync("halves");
            yield return load;
            Steps.Add("loaded:" + load.AllAssets.Length);
            Assets = load.AllAssets;
        }
    }

    [Fact]
    public void A_frame_task_can_wait_for_the_open_and_then_for_the_asset_load()
    {
        var world = new World();
        var loader = new SceneObject("loader").AddComponent<Loader>();
        loader.Bytes = BundleFixtures.ArtBundle();
        var task = loader.StartTask(loader.Run());
        RunUntil(world, () => !task.IsRunning);
        Assert.Equal(["opened:" + BundleFixtures.ArtName, "loaded:3"], loader.Steps);
        var bundle = AssetBundle.FindLoaded(BundleFixtures.ArtName)!;
        Assert.Equal(loader.Assets, bundle.LoadAssetWithSubAssets("halves")); // the same objects, cached
    }

    [Fact]
    public void An_asynchronous_asset_load_of_a_cached_name_still_completes_later_with_the_cached_objects()
    {
        var world = new World();
        var bundle = AssetBundle.LoadFromMemory(BundleFixtures.ArtBundle());
        // Fills the cache, so the asynchronous load below has its objects at hand and must still
        // wait for a frame.
        var sync = bundle.LoadAssetWithSubAssets("dot");
        var request = bundle.LoadAssetWithSubAssetsAsync("dot");
        Assert.False(request.IsDone);
        RunUntil(world, () => request.IsDone);
        Assert.Equal(sync, request.AllAssets);
        Assert.Same(sync[0], request.Asset);
    }

    [Fact]
    public void An_asynchronous_template_load_builds_the_same_objects_as_a_synchronous_one_would()
    {
        var world = new World();
        // The returned bundle is not used; it is opened so that the template's icon, checked
        // below, can resolve.
        AssetBundle.LoadFromMemory(BundleFixtures.ArtBundle());
        var ui = AssetBundle.LoadFromMemory(BundleFixtures.UiBundle());
        var request = ui.LoadAssetWithSubAssetsAsync("LoginPanel");
        var missing = ui.LoadAssetWithSubAssetsAsync("Nope");
        RunUntil(world, () => request.IsDone && missing.IsDone);
        var template = Assert.IsType<ObjectTemplate>(Assert.Single(request.AllAssets));
        Assert.NotNull(template.Root.GetComponent<AssetHolderProbe>()!.Icon);
        Assert.Same(template, ui.LoadAsset<ObjectTemplate>("LoginPanel"));
        // An unknown asset name is not an error: the request completes with an empty array, unlike
        // a failed open.
        Assert.Null(missing.Error);
        Assert.Empty(missing.AllAssets);
    }

    [Fact]
    public void Many_asset_loads_in_flight_at_once_on_one_bundle_each_get_their_own_objects()
    {
        var world = new World();
        var b = new AssetBundleBuilder("many.bundle");
        // The red value equals the index, so mixed-up results show: t7 must yield colour (7, 0,
        // 0).
        for (int i = 0; i < 40; i++) b.AddTexture("t" + i, TinyPng.Solid(4, 4, (byte)i, 0, 0));
        var bundle = AssetBundle.LoadFromMemory(b.ToArray());
        // ToList starts all 40 loads before the first frame; a lazy query would start new ones at
        // each enumeration.
        var requests = Enumerable.Range(0, 40).Select(i => bundle.LoadAssetWithSubAssetsAsync("t" + i)).ToList();
        RunUntil(world, () => requests.All(r => r.IsDone));
        for (int i = 0; i < 40; i++)
        {
            Assert.Null(requests[i].Error);
            var tex = Assert.IsType<Texture>(requests[i].Asset);
            Assert.Equal(("t" + i, new Color((byte)i, 0, 0)), (tex.Name, tex.Image.GetPixel(1, 1)));
            Assert.Same(tex, bundle.LoadAsset<Texture>("t" + i));
        }
    }

    [Fact]
    public void Unloading_while_an_asset_load_is_in_flight_fails_that_load()
    {
        var world = new World();
        var bundle = AssetBundle.LoadFromMemory(BundleFixtures.ArtBundle());
        var request = bundle.LoadAssetWithSubAssetsAsync("halves");
        // No frame has run since the request began, so the load is still pending here.
        bundle.Unload(true);
        RunUntil(world, () => request.IsDone);
        // The request must still complete, or whoever waits for it would hang; it carries an error
        // and an empty array, not null.
        Assert.NotNull(request.Error);
        Assert.Empty(request.AllAssets);
    }

    [Fact]
    public void Asynchronous_loads_need_a_world_on_the_calling_thread()
    {
        var bytes = BundleFixtures.ArtBundle();
        Exception? seen = null;
        // The new thread has no current world. The exception is caught there, since an unhandled
        // one would end the process, and is read after Join.
        var t = new Thread(() => { try { AssetBundle.LoadFromMemoryAsync(bytes); } catch (Exception e) { seen = e; } });
        t.Start();
        t.Join();
        Assert.IsType<InvalidOperationException>(seen);
    }
}
