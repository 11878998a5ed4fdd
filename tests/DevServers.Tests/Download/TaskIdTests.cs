/*
 * Checks that downloads which share or reuse a task id receive only their own events. The
 * constructor writes three bundles of different sizes and serves them as version 1.0.1; Start
 * queues one of them and records its callbacks as strings in a Log. Both tests swap in a pool
 * holding a single id before their first Start, then run frames until the logs hold the expected
 * strings.
 */
using Loomkit.Cli.Serve;
using Pelloran.Loomkit;

namespace DevServerTests;

public sealed class TaskIdTests : IDisposable
{
    private readonly ClientFixture _c = new();

    public TaskIdTests()
    {
        var folder = Path.Combine(_c.VersionsRoot, "1.0.1", "res");
        Directory.CreateDirectory(folder);
        // The sizes differ so that a progress line gives away its owner: "progress 7000" can only
        // come from b.bundle.
        File.WriteAllBytes(Path.Combine(folder, "a.bundle"), new byte[5000]);
        File.WriteAllBytes(Path.Combine(folder, "b.bundle"), new byte[7000]);
        File.WriteAllBytes(Path.Combine(folder, "c.bundle"), new byte[9000]);
        _c.UseVersion("1.0.1");
    }

    public void Dispose() => _c.Dispose();

    private sealed class Log
    {
        public readonly List<string> Calls = new();
    }

    private Log Start(string name, int maxErrorTime)
    {
        var log = new Log();
        var item = new DownloadItem("res/" + name, 0, _c.Folder.Combine("dl", name));
        // The logged file name is taken from the item handed to the callback, not from the name
        // parameter, so an event delivered to the wrong task shows up as a foreign name in this
        // log.
        _c.Downloads.SingleDownload(item,
            (curr, total) => log.Calls.Add("progress " + total),
            done => log.Calls.Add("complete " + Path.GetFileName(done.localPath)),
            failed => log.Calls.Add("error " + Path.GetFileName(failed.localPath)),
            maxErrorTime, false);
        return log;
    }

    [Fact]
    public void Tasks_sharing_an_id_each_hear_only_their_own_events()
    {
        // One id for two tasks at once: the second gets -1 from the empty pool, a third shares -1 with it.
        _c.Downloads.TaskIdPool = new IdPool(1, 1);
        _c.Server.Faults = new FaultOptions { Answer500 = true, PathFilter = "a.bundle" };

        var a = Start("a.bundle", 0);
        var b = Start("b.bundle", -1);
        var c = Start("c.bundle", -1);
        // Two errors of a.bundle are awaited before the fault is lifted, so it has failed
        // repeatedly beside the other two tasks and must still complete afterwards.
        _c.RunUntil(() => a.Calls.Count(x => x.StartsWith("error", StringComparison.Ordinal)) >= 2
                          && b.Calls.Contains("complete b.bundle") && c.Calls.Contains("complete c.bundle"));
        _c.Server.Faults = null;
        _c.RunUntil(() => a.Calls.Contains("complete a.bundle"));

        Assert.All(a.Calls, x => Assert.True(x is "error a.bundle" or "progress 5000" or "complete a.bundle", x));
        Assert.All(b.Calls, x => Assert.True(x is "progress 7000" or "complete b.bundle", x));
        Assert.All(c.Calls, x => Assert.True(x is "progress 9000" or "complete c.bundle", x));
        Assert.Equal(1, b.Calls.Count(x => x.StartsWith("complete", StringComparison.Ordinal)));
        Assert.Equal(1, c.Calls.Count(x => x.StartsWith("complete", StringComparison.Ordinal)));
        // The real id went back once its task had ended, and only once.
        Assert.Equal(1, _c.Downloads.TaskIdPool.Count);
    }

    [Fact]
    public void An_id_returns_to_the_pool_when_its_task_ends_and_a_reused_id_serves_only_the_new_task()
    {
        _c.Downloads.TaskIdPool = new IdPool(7, 7);
        var first = Start("a.bundle", -1);
        _c.RunUntil(() => first.Calls.Contains("complete a.bundle"));
        Assert.Equal(1, _c.Downloads.TaskIdPool.Count);

        var second = Start("b.bundle", -1);
        _c.RunUntil(() => second.Calls.Contains("complete b.bundle"));
        // Running on past the second completion, plus one more frame, gives a late callback the
        // chance to land in the first log before that log is checked.
        _c.RunUntilDownloadsEnd();
        _c.World.RunFrame(0.02f);

        Assert.DoesNotContain(first.Calls, x => x.Contains("b.bundle", StringComparison.Ordinal) || x == "progress 7000");
        Assert.Equal(1, first.Calls.Count(x => x.StartsWith("complete", StringComparison.Ordinal)));
    }
}
