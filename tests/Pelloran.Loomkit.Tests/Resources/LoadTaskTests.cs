/*
 * Drives ResourceManager.LoadTask from queueing to the end callbacks, using real bundle files that
 * a ResourceHarness writes to a temporary folder. The constructor writes five small bundles, and a
 * test then starts tasks whose callbacks append text to the shared event list. Reads finish while
 * frames run, so tests call RunUntil with an end condition before they compare the whole list.
 * That comparison checks order and also that nothing extra was reported. xUnit builds a new
 * instance per test case, so neither events nor loaded bundles carry over.
 */
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests;

public sealed class LoadTaskTests : IDisposable
{
    private readonly ResourceHarness _h = new();
    /// <summary>
    /// Tasks of one test write here together, so the sequence shows how their callbacks interleave.
    /// </summary>
    private readonly List<string> _events = new();

    public LoadTaskTests()
    {
        // "missing" is left out on purpose, because the failure tests rely on that name having no
        // file.
        foreach (var name in new[] { "a", "b", "c", "d", "e" })
        {
            _h.WriteBundle(name + ".bundle");
        }
    }

    public void Dispose() => _h.Dispose();

    private ResourceManager Res => _h.Res;

    /// <summary>
    /// Does not wait: the end event may come frames later, or before this returns when the bundles
    /// are already loaded.
    /// </summary>
    private void Start(string id, params string[] bundles) =>
        Res.LoadTask(id, bundles,
            (loaded, total) => _events.Add($"{id} {loaded}/{total}"),
            () => _events.Add(id + " complete"),
            () => _events.Add(id + " error"));

    /// <summary>
    /// Stays true once the id has ended, so it cannot tell a second run under the same id from the
    /// first.
    /// </summary>
    private bool Ended(string id) => _events.Contains(id + " complete") || _events.Contains(id + " error");

    [Fact]
    public void A_task_reports_each_bundle_then_completes_and_holds_its_bundles_under_its_id()
    {
        // Mixed case, a missing extension and a subfolder make the task turn the names into
        // canonical form.
        var names = new[] { "A", "b", "Sub/C.Bundle" };
        _h.WriteBundle("sub/c.bundle");

        Res.LoadTask("t", names, (l, n) => _events.Add($"{l}/{n}"), () => _events.Add("complete"), () => _events.Add("error"));
        Assert.True(_h.RunUntil(() => _events.Contains("complete")));

        Assert.Equal(["1/3", "2/3", "3/3", "complete"], _events);
        // LoadTask rewrites the caller's array in place, for example "A" to "a.bundle", and the
        // next assertion uses the results as keys.
        Assert.Equal(["a.bundle", "b.bundle", "sub/c.bundle"], names);
        Assert.All(names, n => Assert.Equal(["t"], Res.LoadedAssetBundles[n].referencedList));
        Assert.Null(Res.CurrentTask);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_empty_or_missing_list_completes_at_once_without_progress(bool isNull)
    {
        Res.LoadTask("t", isNull ? null : [], (l, n) => _events.Add($"{l}/{n}"), () => _events.Add("complete"), () => _events.Add("error"));

        // No frame has run, so the completion must have come from inside the LoadTask call itself.
        Assert.Equal(["complete"], _events);
        Assert.Null(Res.CurrentTask);
        Assert.Equal(0, Res.WaitingTaskCount);
    }

    [Fact]
    public void Tasks_started_together_run_one_after_the_other()
    {
        Start("one", "a", "b");
        Start("two", "c");
        Assert.Equal("one", Res.CurrentTask!.taskId);
        // The running task is not counted as waiting: two were started, one runs, one waits.
        Assert.Equal(1, Res.WaitingTaskCount);

        Assert.True(_h.RunUntil(() => Ended("two")));

        Assert.Equal(["one 1/2", "one 2/2", "one complete", "two 1/1", "two complete"], _events);
    }

    [Fact]
    public void A_queued_task_starts_after_the_running_one_fails()
    {
        // The middle name has no file, so "a" gives 1/3, the failure ends the task, and "b" is not
        // requested.
        Start("one", "a", "missing", "b");
        Start("two", "c");

        Assert.True(_h.RunUntil(() => Ended("two")));

        Assert.Equal(["one 1/3", "one error", "two 1/1", "two complete"], _events);
        // What the failed task read stays held under its id; the rest was never read.
        Assert.Equal(["one"], Res.LoadedAssetBundles["a.bundle"].referencedList);
        Assert.False(Res.LoadedAssetBundles.ContainsKey("b.bundle"));
    }

    [Fact]
    public void A_queued_task_that_needs_the_bundle_just_failed_fails_too_instead_of_hanging()
    {
        Start("one", "missing");
        // "two" asks first for the bundle that has just failed; if that name were still marked as
        // loading, the task would wait for a result that does not come.
        Start("two", "missing", "a");

        Assert.True(_h.RunUntil(() => Ended("two")));
        // A third task shows that the queue still moves after two failures in a row.
        Start("three", "b");
        Assert.True(_h.RunUntil(() => Ended("three")));

        Assert.Equal(["one error", "two error", "three 1/1", "three complete"], _events);
        Assert.False(Res.IsLoading("missing.bundle"));
        Assert.Empty(_h.HookErrors);
    }

    [Theory]
    [InlineData("running")]
    [InlineData("waiting")]
    public void A_second_task_with_a_present_id_gets_only_its_own_error(string which)
    {
        Start("one", "a");
        Start("two", "b");
        var id = which == "running" ? "one" : "two";
        // The upper-case name is a probe: it stays "C" only if the refusal comes before the names
        // are rewritten.
        var names = new[] { "C" };

        Res.LoadTask(id, names, (_, _) => _events.Add("dup progress"), () => _events.Add("dup complete"), () => _events.Add("dup error"));
        // Checked before any frame runs, so the refusal is immediate and the first two tasks have
        // reported nothing yet.
        Assert.Equal(["dup error"], _events);
        Assert.Equal(1, _h.Lines(LogLevel.Error, "LoadTask Error.已存在相同的加载任务." + id));
        Assert.Equal(["C"], names);

        Assert.True(_h.RunUntil(() => Ended("two")));
        Assert.Equal(["dup error", "one 1/1", "one complete", "two 1/1", "two complete"], _events);
    }

    [Fact]
    public void After_remove_task_the_dropped_tasks_stay_silent_and_new_ones_run_normally()
    {
        Start("old", "a", "b");
        Start("queued", "c");
        Res.RemoveTask();
        Assert.Null(Res.CurrentTask);
        Assert.Equal(0, Res.WaitingTaskCount);

        // The dropped task's read of "a" is still under way while these run.
        Start("new", "d");
        Start("next", "e");
        // Waiting for "a.bundle" as well lets the dropped read arrive, which is what triggers the
        // warning checked below.
        Assert.True(_h.RunUntil(() => Ended("next") && Res.LoadedAssetBundles.ContainsKey("a.bundle")));
        _h.Frame();

        Assert.Equal(["new 1/1", "new complete", "next 1/1", "next complete"], _events);
        Assert.Equal(1, _h.Lines(LogLevel.Warning, "LoadTaskItemCallback:加载任务已变更或被取消！old"));
        Assert.False(Res.LoadedAssetBundles.ContainsKey("b.bundle"));
        Assert.False(Res.LoadedAssetBundles.ContainsKey("c.bundle"));
    }

    [Fact]
    public void A_task_started_again_under_a_dropped_id_does_not_take_the_dropped_reads()
    {
        // A slow middle bundle: a task that skipped ahead would complete before it is read.
        _h.WriteBundle("b.bundle", b =>
        {
            // Twenty thousand entries make "b" take much longer to read than its neighbours.
            for (int i = 0; i < 20000; i++) b.AddText("t" + i, [1]);
        });
        Start("t", "a", "b", "c");
        Res.RemoveTask();
        // Filled by the completion callback, so it shows what was loaded at that moment and not
        // some frames later. Keys are sorted because the comparison depends on order.
        var loadedAtComplete = new List<string>();
        Res.LoadTask("t", ["a", "b", "c"],
            (loaded, total) => _events.Add($"t {loaded}/{total}"),
            () => loadedAtComplete.AddRange(Res.LoadedAssetBundles.Keys.Order(StringComparer.Ordinal)),
            () => _events.Add("t error"));

        Assert.True(_h.RunUntil(() => loadedAtComplete.Count > 0));
        Assert.Equal(["t 1/3", "t 2/3", "t 3/3"], _events);
        Assert.Equal(["a.bundle", "b.bundle", "c.bundle"], loadedAtComplete);
    }

    [Fact]
    public void A_task_id_can_be_used_again_once_its_task_has_ended()
    {
        Start("t", "a");
        Assert.True(_h.RunUntil(() => Ended("t")));

        // Loaded already: the second run goes through without waiting for a frame.
        Start("t", "a");

        // There is no RunUntil after the second start, so its events must already be in the list.
        Assert.Equal(["t 1/1", "t complete", "t 1/1", "t complete"], _events);
        // An id still held by the ended task would have been refused with an error line.
        Assert.Empty(_h.Messages(LogLevel.Error));
    }

    [Fact]
    public void An_outcome_callback_that_throws_still_ends_the_task_and_starts_the_next()
    {
        // The null progress and error callbacks also have to be tolerated. This task records no
        // events, so only those of "good" are expected.
        Res.LoadTask("bad", ["a"], null, () => throw new InvalidOperationException("caller bug"), null);
        Start("good", "b");

        Assert.True(_h.RunUntil(() => Ended("good")));

        Assert.Equal(["good 1/1", "good complete"], _events);
        Assert.Null(Res.CurrentTask);
    }
}
