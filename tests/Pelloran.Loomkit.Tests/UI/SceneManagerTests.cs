/*
 * Follows a scene entry from its preload list through the engine's load to the completion
 * callback, both directly and by way of the "Loading" scene. Enter hooks the progress and
 * completion callbacks to two lists, and tests pump frames until enough completions are in. A
 * direct entry runs by itself. An entry through "Loading" stops there until StartPreload and
 * EnterWaitScene are called. The remaining tests cover refused and failed entries, the release of
 * bundles when a scene is left, and AddChild.
 */
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests.UI;

public sealed class SceneManagerTests : IDisposable
{
    private readonly UiHarness _u = new();
    /// <summary>
    /// Total is the number of bundles while resources load, and 0 while the engine loads the scene;
    /// Type tells the two stages apart.
    /// </summary>
    private readonly List<(float Loaded, int Total, SceneLoadingType Type)> _progress = new();
    private readonly List<string> _completed = new();

    public void Dispose() => _u.Dispose();

    /// <summary>
    /// Every entry of a test writes to the same two lists, so waits compare the total number of
    /// completions and not those of one call.
    /// </summary>
    private void Enter(string id, string[]? preload = null, string? loadingId = null, string[]? loadingPreload = null) =>
        _u.Scenes.EnterScene(id, preload, s => _completed.Add(s.Id), (l, t, k) => _progress.Add((l, t, k)), loadingId, loadingPreload, false);

    [Fact]
    public void Without_a_preload_list_only_engine_progress_is_reported_with_total_zero()
    {
        Enter("Main");
        Assert.True(_u.RunUntil(() => _completed.Count == 1));

        Assert.Equal(["Main"], _completed);
        // Assert.All passes on an empty list, so this line is what proves that progress was
        // reported at all.
        Assert.NotEmpty(_progress);
        Assert.All(_progress, p => Assert.Equal((0, SceneLoadingType.InitializtionLoading), (p.Total, p.Type)));
        Assert.Equal(1, _u.H.Lines(LogLevel.Info, "加载场景：Main"));
    }

    [Fact]
    public void A_preload_list_reports_each_bundle_before_the_engine_load_starts()
    {
        Enter("Main", ["pre/a", "pre/b", "pre/c"]);
        Assert.True(_u.RunUntil(() => _completed.Count == 1));

        // TakeWhile stops at the first engine report. Together with the Skip(3) check below it
        // proves that no bundle is reported after the engine's load has begun.
        var res = _progress.TakeWhile(p => p.Type == SceneLoadingType.ResLoading).ToArray();
        Assert.Equal([(1f, 3, SceneLoadingType.ResLoading), (2f, 3, SceneLoadingType.ResLoading), (3f, 3, SceneLoadingType.ResLoading)], res);
        Assert.All(_progress.Skip(3), p => Assert.Equal(SceneLoadingType.InitializtionLoading, p.Type));
        // The bundle is held under the id of the scene that asked for it, which is what lets
        // leaving that scene release it.
        Assert.Contains("Main", _u.H.Res.LoadedAssetBundles["pre/a.bundle"].referencedList);
    }

    [Fact]
    public void A_second_entry_before_the_engine_reported_the_scene_loaded_is_refused()
    {
        Enter("Main", ["pre/a"]);
        // Called before a frame has run, so the first entry is still under way and this one is
        // turned down.
        Enter("Loading");

        Assert.Equal(1, _u.Errors("EnterScene Error：当前已有场景在加载中."));
        Assert.True(_u.RunUntil(() => _completed.Count == 1));
        _u.Frame();
        // The extra frame gives the refused entry a chance to complete by mistake; only "Main" may
        // be listed.
        Assert.Equal(["Main"], _completed);

        // The same call is accepted now that the first load has ended, so a refusal doesn't block
        // later entries.
        Enter("Loading");
        Assert.True(_u.RunUntil(() => _completed.Count == 2));
    }

    [Fact]
    public void Through_Loading_the_complete_callback_runs_first_for_Loading_then_for_the_target()
    {
        // The loading id picks the route and not the scene: although it says "anything", the scene
        // entered first is still "Loading".
        Enter("Main", ["pre/b"], "anything", ["pre/a"]);
        Assert.True(_u.RunUntil(() => _completed.Count == 1));
        Assert.Equal("Loading", _u.Scenes.CurrScene!.Id);
        // "Main" is only waiting at this point, so the manager doesn't count as loading and the
        // next steps are allowed.
        Assert.False(_u.Scenes.IsLoading);
        Assert.Contains("Loading", _u.H.Res.LoadedAssetBundles["pre/a.bundle"].referencedList);

        var preload = new List<string>();
        _u.Scenes.StartPreload((l, t) => preload.Add($"{l}/{t}"), () => preload.Add("done"));
        Assert.True(_u.RunUntil(() => preload.Contains("done")));
        // Only the target's own list is loaded here, one bundle, so the single report is 1/1.
        // "done" follows after it.
        Assert.Equal(["1/1", "done"], preload);
        int before = _progress.Count;

        _u.Scenes.EnterWaitScene();
        Assert.True(_u.RunUntil(() => _completed.Count == 2));
        _u.Frame();

        Assert.Equal(["Loading", "Main"], _completed);
        // The progress callback went with the entry into "Loading"; the load of the waiting scene
        // reports nothing to it.
        Assert.Equal(before, _progress.Count);
        // Leaving "Loading" released its bundle at once, not after the grace period.
        Assert.False(_u.H.Res.LoadedAssetBundles.ContainsKey("pre/a.bundle"));
        // This bundle was read while "Loading" was current but is held under "Main", so it
        // survives the scene change.
        Assert.Contains("Main", _u.H.Res.LoadedAssetBundles["pre/b.bundle"].referencedList);
        Assert.Equal(1, _u.H.Lines(LogLevel.Info, "卸载场景：Loading"));
    }

    [Fact]
    public void EnterWaitScene_twice_and_StartPreload_without_a_waiting_scene_are_refused()
    {
        Enter("Main", null, "Loading");
        Assert.True(_u.RunUntil(() => _completed.Count == 1));

        _u.Scenes.EnterWaitScene();
        // The first call has already taken the waiting scene, so this one and StartPreload find
        // none, even though "Main" isn't loaded yet.
        _u.Scenes.EnterWaitScene();
        _u.Scenes.StartPreload(null, null);

        Assert.Equal(1, _u.Errors("EnterWaitScene Error:当前没有待加载的场景！"));
        Assert.Equal(1, _u.Errors("StartPreload Error:当前没有待加载的场景！"));
        // The two refusals leave the running load alone, and it still completes.
        Assert.True(_u.RunUntil(() => _completed.Count == 2));
    }

    [Fact]
    public void A_failed_preload_ends_the_entry_and_keeps_the_current_scene()
    {
        var first = _u.Enter();
        Enter("Loading", ["pre/a", "missing"]);
        // Waits on IsLoading, because a failed entry doesn't run the completion callback.
        Assert.True(_u.RunUntil(() => !_u.Scenes.IsLoading));

        Assert.Same(first, _u.Scenes.CurrScene);
        Assert.Equal(1, _u.Errors("EnterScene Error：preload资源加载失败！Loading"));
        // The bundle that did load stays referenced under "Loading", although that scene was never
        // entered.
        Assert.Contains("Loading", _u.H.Res.LoadedAssetBundles["pre/a.bundle"].referencedList);
    }

    [Fact]
    public void A_scene_in_no_loaded_bundle_is_reported_with_the_bundles_searched_and_the_preload_list()
    {
        _u.Enter();
        Enter("Nowhere", ["pre/a"]);
        Assert.True(_u.RunUntil(() => !_u.Scenes.IsLoading));

        // Demands exactly one such error, whose text must give enough to find the cause: the
        // scene, the loaded bundles searched and the preload list in its resolved form, with
        // "pre/a" shown as "pre/a.bundle".
        var error = Assert.Single(_u.H.Messages(LogLevel.Error), m => m.StartsWith("EnterScene Error:", StringComparison.Ordinal));
        Assert.Contains("scene 'Nowhere' was not found", error);
        Assert.Contains("; searched the loaded bundles: ", error);
        Assert.Contains("pre/a.bundle", error);
        Assert.EndsWith("; the bundle holding the scene must be in the preload list (given: pre/a.bundle)", error);
    }

    [Fact]
    public void Leaving_a_scene_releases_its_preload_bundles_at_once_and_disposes_it()
    {
        var first = _u.Enter("Main", ["pre/a"]);
        Assert.True(_u.H.Res.LoadedAssetBundles.ContainsKey("pre/a.bundle"));

        _u.Enter("Loading");

        Assert.False(_u.H.Res.LoadedAssetBundles.ContainsKey("pre/a.bundle"));
        // An empty queue means the bundle was unloaded directly and isn't just waiting for a later
        // release.
        Assert.Empty(_u.H.Res.RemoveQueue);
        // The old scene object can still be referenced after the change, but its controls are
        // gone.
        Assert.Null(first.ControlList);
        Assert.Null(_u.Scenes.LastScene);
    }

    [Fact]
    public void AddChild_uses_live_objects_copies_inactive_ones_and_keeps_the_local_placement()
    {
        var parent = new SceneObject("Parent");
        // The parent is moved so that the two ways of attaching differ: keeping the world position
        // would turn the child's local x from 1 into -99, while keeping the local one leaves (1,
        // 2, 3).
        parent.Transform.LocalPosition = new System.Numerics.Vector3(100, 0, 0);
        var live = new SceneObject("Live");
        live.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        var hidden = new SceneObject("Hidden");
        hidden.SetActive(false);

        Assert.Same(live, _u.Scenes.AddChild(parent, live));
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), live.Transform.LocalPosition);
        var copy = _u.Scenes.AddChild(parent, hidden);
        // An inactive object is treated as a template: the caller gets a new object and must go on
        // with the returned one, not the one passed in.
        Assert.NotSame(hidden, copy);
        Assert.Same(parent.Transform, copy.Transform.Parent);
    }
}
