/*
 * Checks how DownloadManager builds addresses, takes and returns task ids, reports results, and
 * keeps a worker's callbacks with the world they belong to. The constructor makes a world,
 * configures its platform, and puts an EventManager and a DownloadManager on one host object.
 * Worker results arrive while frames run, so tests drive the world with RunUntil or RunFrame
 * before they look. No server takes part: failures come from ports where nothing listens, and
 * waits between attempts go to an InstantDelays that records them.
 */
using Pelloran.TestSupport;
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests;

public sealed class DownloadManagerTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly World _world = new();
    private readonly DownloadManager _dm;

    /// <summary>
    /// The scene object is given no world, so _world, made by its field initialiser, has to exist
    /// before this body runs. The event manager is added before Init, since the download manager
    /// listens through it for calls handed over by workers.
    /// </summary>
    public DownloadManagerTests()
    {
        TestPlatform.Configure(_world, RuntimePlatform.LinuxPlayer, _dir.Path, _dir.Combine("persistent"));
        ClientSettings.Reset();
        var host = new SceneObject("GameManager");
        host.AddComponent<EventManager>();
        _dm = host.AddComponent<DownloadManager>();
        _dm.Init();
        _dm.RetryClock = _delays;
    }

    /// <summary>
    /// Declared below the constructor but already set when the constructor assigns it to
    /// RetryClock, because field initialisers run before the constructor body.
    /// </summary>
    private readonly InstantDelays _delays = new();

    /// <summary>
    /// The manager goes first, while its world is still up, and the folder last, after both that
    /// may use files in it.
    /// </summary>
    public void Dispose()
    {
        _dm.Dispose();
        _world.Shutdown();
        _dir.Dispose();
    }

    /// <summary>
    /// Waits by running frames of _world instead of sleeping, because callbacks for the main thread
    /// are delivered in a frame.
    /// </summary>
    private void RunUntil(Func<bool> done, int timeoutMs = 15000) =>
        FrameWait.Require(_world, done, () => "timed out", TimeSpan.FromMilliseconds(timeoutMs));

    // 15:07:09 on 23 December 2026: minutes stand where the month would.
    [Theory]
    [InlineData("ver.t", "1.0.1", "20260723030709")]
    [InlineData("files.t", "", "20260723030709")]
    [InlineData("res/a.bundle", "1.0.1", "1.0.1")]
    [InlineData("res/a.bundle", "", "20260723030709")]
    [InlineData("files.zip", "1.0.1", "1.0.1")]
    [InlineData("res.zip", "1.0.1", "1")]
    [InlineData("small/res.zip", "", "1")]
    [InlineData("http://cdn/x.t", "2.0.0", "20260723030709")]
    public void The_version_token_follows_the_name_and_the_known_server_version(string url, string remote, string token)
    {
        // The time token is year, minute, day, hour on a twelve-hour clock, minute, second: 2026
        // 07 23 03 07 09 here, with 15 o'clock as 03. The rows show .t names taking it even when a
        // server version is known, res.zip taking a fixed 1, and other names taking the server
        // version, or the time when that is empty.
        _world.Engine.Clock = new TestClock(() => new DateTime(2026, 12, 23, 15, 7, 9));
        _dm.RemoteVerSource = () => remote;
        Assert.Equal(token, _dm.TokenOf(url));
    }

    [Fact]
    public void Relative_names_go_under_the_base_address_and_absolute_ones_stay()
    {
        _world.Engine.Clock = new TestClock(() => new DateTime(2026, 1, 2, 3, 4, 5));
        _dm.RemoteVerSource = () => "1.0.1";
        _dm.SetWebURL("http://127.0.0.1:9/1.0.1");
        // The base has no trailing slash, so one is put between it and the name, and the token
        // follows as the v parameter.
        Assert.Equal("http://127.0.0.1:9/1.0.1/res/a.bundle?v=1.0.1", _dm.AddressOf("res/a.bundle"));
        // An absolute address skips the base but still gets a token: minute 04 and day 02, then
        // 03:04:05.
        Assert.Equal("https://elsewhere/ver.t?v=20260402030405", _dm.AddressOf("https://elsewhere/ver.t"));
    }

    [Fact]
    public void A_null_local_path_means_the_data_folder()
    {
        var item = new DownloadItem("res/a.bundle", 0, null);
        // The name follows SavePath directly, with no separator put between them.
        Assert.Equal(FileUtil.Instance.SavePath + "res/a.bundle", item.localPath);
    }

    [Fact]
    public void An_item_without_address_and_an_empty_batch_answer_at_once_on_the_caller_thread()
    {
        // Neither call may use up a task id, so the pool must have the same size at the end.
        int poolBefore = _dm.TaskIdPool.Count;
        DownloadItem? failed = null;
        var item = new DownloadItem("", 0, _dir.Combine("x"));
        // No frame runs before the assertion, so the failure callback has to be called inside
        // SingleDownload itself.
        _dm.SingleDownload(item, null, null, i => failed = i);
        Assert.Same(item, failed);

        bool completed = false;
        // An empty batch counts as completed, not as failed.
        _dm.BatchDownload([], null, () => completed = true, null);
        Assert.True(completed);
        Assert.Equal(poolBefore, _dm.TaskIdPool.Count);
    }

    [Fact]
    public void A_refused_connection_fails_each_attempt_and_reports_once_on_the_main_thread()
    {
        using var closed = new ClosedPort();
        int port = closed.Port;
        _dm.SetWebURL("http://127.0.0.1:" + port);
        int poolBefore = _dm.TaskIdPool.Count;
        var errors = new List<int>();
        var item = new DownloadItem("res/a.bundle", 0, _dir.Combine("a.bundle"));
        using var console = new ConsoleLines();

        // The last argument allows two attempts, which gives errorTime 2, two logged errors and
        // one wait between them.
        _dm.SingleDownload(item, null, _ => Assert.Fail("completed"), _ => errors.Add(Environment.CurrentManagedThreadId), 2);
        // The id is taken within the call, before any frame runs, and is back in the pool once the
        // item has failed.
        Assert.Equal(poolBefore - 1, _dm.TaskIdPool.Count);
        RunUntil(() => errors.Count > 0);
        // Once the worker has ended, a stray second report would be queued: one more frame shows it.
        RunUntil(() => _dm.RunningWorkers == 0);
        _world.RunFrame(0.02f);

        // One list comparison covers both claims: a single report, and on this thread.
        Assert.Equal([Environment.CurrentManagedThreadId], errors);
        Assert.Equal(2, item.errorTime);
        Assert.Equal(poolBefore, _dm.TaskIdPool.Count);
        // The match stops at "?v=" because the token after it is not under test.
        Assert.Equal(2, console.All.Count(l => l.Level == LogLevel.Error && l.Text.Contains("   Download Item Error:http://127.0.0.1:" + port + "/res/a.bundle?v=", StringComparison.Ordinal)));
        Assert.False(File.Exists(item.localPath + ".tmp"));
        Assert.Equal([TimeSpan.FromMilliseconds(500)], _delays.Delays);
    }

    [Fact]
    public void A_worker_whose_world_has_shut_down_never_has_its_call_run_by_the_next_world()
    {
        var first = new World();
        new SceneObject("GameManager").AddComponent<EventManager>();
        // Holds the worker back until the first world is down and the next one has its managers,
        // so the post happens when a live manager could wrongly take it.
        using var release = new ManualResetEventSlim();
        bool ran = false;
        // A thread of its own, as the download workers are: it has no world but the one it was started from.
        var worker = new Thread(() =>
        {
            release.Wait();
            DownloadManager.PostToMainThread(() => ran = true);
        });
        worker.Start();
        first.Shutdown();

        // The next launch, as a restart or the next test makes it.
        var next = new World();
        var host = new SceneObject("GameManager");
        host.AddComponent<EventManager>();
        host.AddComponent<DownloadManager>().Init();
        release.Set();
        // The post must have been made before the frames run, or they would prove nothing.
        worker.Join();
        for (int i = 0; i < 3; i++) next.RunFrame(0.02f);

        Assert.False(ran);
        // Dispose only knows _world, so this world is shut down here.
        next.Shutdown();
    }

    [Fact]
    public void Work_for_the_live_world_on_a_thread_that_once_shut_a_world_down_finds_the_live_worlds_managers()
    {
        // What a pooled thread carries: it shut an earlier world down, then runs work queued from this world.
        var fromHere = ExecutionContext.Capture()!;
        // Nullable, so the assertion also fails when the callback never ran and the value is still
        // null.
        bool? found = null;
        var pooled = new Thread(() =>
        {
            // Leaves this thread with a world that is already shut down. The captured context must
            // replace that state for the work run under it.
            new World().Shutdown();
            ExecutionContext.Run(fromHere, _ => found = EventManager.HasInstance && DownloadManager.HasInstance
                && ReferenceEquals(DownloadManager.Instance, _dm), null);
        });
        pooled.Start();
        pooled.Join();

        Assert.True(found);
    }

    [Fact]
    public void GetWebFileLength_answers_zero_and_logs_when_nothing_listens()
    {
        // Created before the call because it only collects lines written while it is alive.
        using var console = new ConsoleLines();
        using var closed = new ClosedPort();
        Assert.Equal(0, DownloadManager.GetWebFileLength("http://127.0.0.1:" + closed.Port + "/x"));
        Assert.Contains(console.All, l => l.Level == LogLevel.Error && l.Text.Contains("   GetWebFileLength Error:", StringComparison.Ordinal));
    }
}
