/*
 * Tests batch downloads against a local server that holds three files of 100, 200 and 300 bytes.
 * Each test chooses the declared sizes and the server's faults, starts a batch and pumps the
 * client with RunUntil until the callbacks report what it waits for. The checks then compare the
 * callbacks, the requests the server saw and the files on disk.
 */
using Loomkit.Cli.Serve;
using Pelloran.Loomkit;

namespace DevServerTests;

public sealed class BatchDownloadTests : IDisposable
{
    private readonly ClientFixture _c = new();

    public BatchDownloadTests()
    {
        var folder = Path.Combine(_c.VersionsRoot, "1.0.1", "res");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "one.bundle"), new byte[100]);
        File.WriteAllBytes(Path.Combine(folder, "two.bundle"), new byte[200]);
        File.WriteAllBytes(Path.Combine(folder, "three.bundle"), new byte[300]);
        _c.UseVersion("1.0.1");
    }

    public void Dispose() => _c.Dispose();

    /// <summary>
    /// A size left at 0 is unknown to the batch, which then asks the server for it.
    /// </summary>
    private List<DownloadItem> Items(long one = 0, long two = 0, long three = 0) =>
    [
        new("res/one.bundle", one, _c.Folder.Combine("dl", "one.bundle")),
        new("res/two.bundle", two, _c.Folder.Combine("dl", "two.bundle")),
        new("res/three.bundle", three, _c.Folder.Combine("dl", "three.bundle")),
    ];

    [Fact]
    public void Unknown_sizes_are_probed_first_and_a_failed_item_does_not_stop_the_batch()
    {
        // The fault is limited to one path, so the items before and after it can still succeed.
        _c.Server.Faults = new FaultOptions { DropAfterBytes = 0, PathFilter = "two.bundle" };
        var events = new List<string>();
        var totals = new HashSet<long>();
        var threads = new HashSet<int>();
        bool done = false;

        _c.Downloads.BatchDownload(Items(),
            (curr, total, item) => { events.Add("progress " + Path.GetFileName(item.url)); totals.Add(total); threads.Add(Environment.CurrentManagedThreadId); },
            () => { events.Add("complete"); done = true; threads.Add(Environment.CurrentManagedThreadId); },
            () => { events.Add("error"); threads.Add(Environment.CurrentManagedThreadId); },
            1, false);
        _c.RunUntil(() => done);

        // Progress may be reported several times for an item, so repeats are dropped and only the
        // order of first appearance counts.
        Assert.Equal(["progress one.bundle", "error", "progress three.bundle", "complete"], events.Distinct().ToList());
        // A single total of 100 + 200 + 300 shows that the sizes were known before the first
        // progress call, that of the failing item included.
        Assert.Equal([600L], totals);
        // The callbacks must all arrive on the thread that pumps the client.
        Assert.Equal([_c.MainThread], threads);
        var methods = _c.Server.Requests.Select(r => r.Method).ToList();
        Assert.Equal(["HEAD", "HEAD", "HEAD"], methods.Take(3));
        Assert.DoesNotContain("HEAD", methods.Skip(3));
        Assert.All(_c.Server.Requests.Take(3), r => Assert.Matches(@"\?v=\d{14}$", r.PathAndQuery));
        Assert.True(File.Exists(_c.Folder.Combine("dl", "three.bundle")));
        Assert.False(File.Exists(_c.Folder.Combine("dl", "two.bundle")));
    }

    [Fact]
    public void Progress_adds_up_the_declared_sizes_of_finished_items()
    {
        var seen = new List<(long Curr, long Total, string Name)>();
        bool done = false;

        // Declared sizes win over the bytes received: the second item is declared larger than it is.
        _c.Downloads.BatchDownload(Items(100, 1000, 300),
            (curr, total, item) => seen.Add((curr, total, Path.GetFileName(item.url!))), () => done = true, null, 1, false);
        _c.RunUntil(() => done);

        Assert.DoesNotContain(_c.Server.Requests, r => r.Method == "HEAD");
        // While the second item loads, the sum is 100 + 200 received = 300. Once it is finished it
        // counts with its declared 1000, so the third ends at 100 + 1000 + 300 = 1400.
        Assert.Equal((100L, 1400L, "one.bundle"), seen.Last(s => s.Name == "one.bundle"));
        Assert.Equal((300L, 1400L, "two.bundle"), seen.Last(s => s.Name == "two.bundle"));
        Assert.Equal((1400L, 1400L, "three.bundle"), seen.Last(s => s.Name == "three.bundle"));
    }

    [Fact]
    public void A_batch_that_keeps_failing_under_retry_forever_completes_once_the_server_heals()
    {
        _c.Server.Faults = new FaultOptions { Answer500 = true, PathFilter = "three.bundle" };
        int errors = 0;
        bool done = false;

        _c.Downloads.BatchDownload(Items(100, 200, 300), null, () => done = true, () => errors++, 0, false);
        // A second error shows that the batch tried again after the first, and it must still not
        // report completion.
        _c.RunUntil(() => errors >= 2);
        Assert.False(done);
        _c.Server.Faults = null;
        _c.RunUntil(() => done);

        // The full length shows that the file was really fetched after the server healed, and not
        // just given up.
        Assert.Equal(300, new FileInfo(_c.Folder.Combine("dl", "three.bundle")).Length);
    }
}
