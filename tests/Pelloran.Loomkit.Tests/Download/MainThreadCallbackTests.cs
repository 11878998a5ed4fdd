/*
 * Checks both ways a worker hands over a callback, UnZip and PostToMainThread, with and without
 * the managers that deliver it. The constructor only configures the platform, and each test
 * decides whether to add managers. FromWorker then makes the call on a thread of its own and waits
 * for it to end, so the callback is already queued or dropped when the test looks.
 */
using System.IO.Compression;
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests;

/// <summary>A callback a download worker hands to the main thread runs there, or not at all.</summary>
public sealed class MainThreadCallbackTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly World _world = new();
    /// <summary>
    /// Stays below _world: initialisers run in order, and the object is given no world of its own.
    /// </summary>
    private readonly SceneObject _host = new("GameManager");

    public MainThreadCallbackTests() =>
        TestPlatform.Configure(_world, RuntimePlatform.LinuxPlayer, _dir.Path, _dir.Combine("persistent"));

    public void Dispose()
    {
        _world.Shutdown();
        _dir.Dispose();
    }

    /// <summary>
    /// The name is unique because Create mode needs a new file. Both usings end before the return,
    /// so the archive is complete when a worker opens it.
    /// </summary>
    private string Archive()
    {
        var path = _dir.Combine("pack" + Guid.NewGuid().ToString("N") + ".zip");
        using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
        using (var w = new StreamWriter(zip.CreateEntry("a.txt").Open())) w.Write("a");
        return path;
    }

    // the call a worker makes, handing over `callback`
    public static TheoryData<string> Ways => new() { "unzip", "post" };

    private void FromWorker(string way, Action callback)
    {
        var archive = way == "unzip" ? Archive() : null;
        var worker = new Thread(() =>
        {
            if (archive != null) DownloadManager.UnZip(archive, callback);
            else DownloadManager.PostToMainThread(callback);
        });
        worker.Start();
        Assert.True(worker.Join(10_000), "the worker did not end");
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void With_an_event_manager_the_callback_runs_on_the_main_thread_at_its_next_delivery(string way)
    {
        _host.AddComponent<EventManager>().Init();
        _host.AddComponent<DownloadManager>().Init(); // it listens for the handed-over calls
        int main = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();
        FromWorker(way, () => ranOn.Add(Environment.CurrentManagedThreadId));
        // The worker has ended but no frame has run, so the call must be waiting, not done.
        Assert.Empty(ranOn);
        _world.RunFrame(0.02f);
        Assert.Equal([main], ranOn);
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void Without_an_event_manager_the_callback_is_dropped_not_run_on_the_worker(string way)
    {
        var ranOn = new List<int>();
        FromWorker(way, () => ranOn.Add(Environment.CurrentManagedThreadId));
        // A frame runs so that a callback that was merely delayed would show up.
        _world.RunFrame(0.02f);
        Assert.Empty(ranOn);
    }
}
