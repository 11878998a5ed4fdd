/*
 * Checks how SingleDownload fetches one file from a test server: resuming, retrying, reporting,
 * unpacking and stopping. The constructor publishes a 100,000-byte file under version 1.0.1. A
 * test then sets server faults or plants a .tmp file, calls Start, and drives the client with
 * _c.RunUntil until the callbacks recorded in Outcome show the expected state. After that it
 * compares the file on disk with the requests the server logged and the waits the retry clock
 * recorded.
 */
using System.Text;
using Loomkit.Cli.Serve;
using Pelloran.Loomkit;

namespace DevServerTests;

public sealed class SingleDownloadTests : IDisposable
{
    private readonly ClientFixture _c = new();
    /// <summary>
    /// The values run from 0 to 250 and repeat only every 251 bytes, so bytes joined at a wrong
    /// offset show up in the comparison. Byte 300, for example, is 2100 % 251 = 92, while byte 0 is
    /// 0.
    /// </summary>
    private readonly byte[] _content = Enumerable.Range(0, 100_000).Select(i => (byte)(i * 7 % 251)).ToArray();

    public SingleDownloadTests()
    {
        var file = Path.Combine(_c.VersionsRoot, "1.0.1", "res", "big.bundle");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, _content);
        _c.UseVersion("1.0.1");
        // Retry waits go through the fixture's clock, which lets tests read the length of each one
        // from _c.Delays.
        _c.Downloads.RetryClock = _c.Delays;
    }

    public void Dispose() => _c.Dispose();

    /// <summary>
    /// Filled by the callbacks in Start. Thread ids are kept beside the counts so that a test can
    /// check where the callbacks ran.
    /// </summary>
    private sealed class Outcome
    {
        public readonly List<(long Curr, long Total)> Progress = new();
        public readonly List<int> Threads = new();
        public int Completed;
        public int Errors;
    }

    /// <summary>
    /// The tests below pin down maxErrorTime: a positive number is the count of attempts, -1 stands
    /// for the default of five, 0 retries forever and reports each failure, and another negative
    /// number such as -3 retries forever without reporting. The outcome is returned while the
    /// download is still under way, so callers run frames before they read it.
    /// </summary>
    private Outcome Start(DownloadItem item, int maxErrorTime, bool isContinue, Action? unzip = null)
    {
        var o = new Outcome();
        _c.Downloads.SingleDownload(item,
            (curr, total) => { o.Progress.Add((curr, total)); o.Threads.Add(Environment.CurrentManagedThreadId); },
            _ => { o.Completed++; o.Threads.Add(Environment.CurrentManagedThreadId); },
            _ => { o.Errors++; o.Threads.Add(Environment.CurrentManagedThreadId); },
            maxErrorTime, isContinue, unzip);
        return o;
    }

    private string Local => _c.Folder.Combine("dl", "big.bundle");

    /// <summary>
    /// Evaluated anew on each use, so it shows the requests logged up to that moment.
    /// </summary>
    private IEnumerable<RequestRecord> Gets => _c.Server.Requests.Where(r => r.Method == "GET");

    [Fact]
    public void A_file_arrives_whole_with_progress_on_the_main_thread_and_no_tmp_left()
    {
        var o = Start(new DownloadItem("res/big.bundle", 0, Local), -1, false);
        _c.RunUntil(() => o.Completed == 1);

        Assert.Equal(_content, File.ReadAllBytes(Local));
        Assert.False(File.Exists(Local + ".tmp"));
        Assert.All(o.Threads, t => Assert.Equal(_c.MainThread, t));
        Assert.Equal((100_000L, 100_000L), o.Progress[^1]);
        // Compares each report with the next one, so a repeated or falling count fails.
        Assert.True(o.Progress.Zip(o.Progress.Skip(1)).All(p => p.First.Curr < p.Second.Curr));
        Assert.Equal(0, o.Errors);
    }

    [Fact]
    public void A_partial_tmp_resumes_from_its_length()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Local)!);
        File.WriteAllBytes(Local + ".tmp", _content[..300]);

        var o = Start(new DownloadItem("res/big.bundle", 0, Local), -1, true);
        _c.RunUntil(() => o.Completed == 1);

        // The 300 bytes on disk are offsets 0 to 299, so the first one missing is 300.
        Assert.Equal("bytes=300-", Assert.Single(Gets).Range);
        Assert.Equal(_content, File.ReadAllBytes(Local));
        // Progress counts the bytes already on disk, and the total stays the whole file's 100,000
        // rather than the 99,700 still to come.
        Assert.True(o.Progress[0].Curr > 300);
        Assert.All(o.Progress, p => Assert.Equal(100_000L, p.Total));
    }

    [Fact]
    public void A_server_that_ignores_the_range_makes_the_file_start_again()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Local)!);
        // Bytes that are not the file's: a restart must not keep them.
        File.WriteAllBytes(Local + ".tmp", new byte[300]);
        _c.Server.Faults = new FaultOptions { IgnoreRanges = true };
        using var console = new ConsoleCapture();

        var o = Start(new DownloadItem("res/big.bundle", 0, Local), -1, true);
        _c.RunUntil(() => o.Completed == 1);
        Assert.Equal(1, console.WarningsStartingWith("Download Item Warning:"));

        Assert.Equal("bytes=300-", Assert.Single(Gets).Range);
        // The server sent the file from byte 0, so appending to the .tmp would have given 100,300
        // bytes with 300 zeros in front.
        Assert.Equal(_content, File.ReadAllBytes(Local));
        Assert.All(o.Progress, p => Assert.Equal(100_000L, p.Total));
    }

    [Fact]
    public void Without_resume_an_old_tmp_is_thrown_away()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Local)!);
        File.WriteAllBytes(Local + ".tmp", new byte[300]);

        var o = Start(new DownloadItem("res/big.bundle", 0, Local), -1, false);
        _c.RunUntil(() => o.Completed == 1);

        Assert.Null(Assert.Single(Gets).Range);
        Assert.Equal(_content, File.ReadAllBytes(Local));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_dropped_connection_is_retried_resuming_only_when_asked(bool isContinue)
    {
        // Times = 1 limits the fault to the first request, which leaves the second to deliver the
        // file.
        _c.Server.Faults = new FaultOptions { DropAfterBytes = 40_000, Times = 1 };

        var o = Start(new DownloadItem("res/big.bundle", 0, Local), -1, isContinue);
        _c.RunUntil(() => o.Completed == 1);

        var gets = Gets.ToList();
        Assert.Equal(2, gets.Count);
        Assert.Null(gets[0].Range);
        if (isContinue)
        {
            Assert.NotNull(gets[1].Range);
            Assert.StartsWith("bytes=", gets[1].Range);
            // The exact offset is left open; a resume from 0 is ruled out because it would mean
            // that nothing was kept of the first attempt.
            Assert.NotEqual("bytes=0-", gets[1].Range);
        }
        else
        {
            Assert.Null(gets[1].Range);
        }
        Assert.Equal(_content, File.ReadAllBytes(Local));
        Assert.Equal(0, o.Errors);
    }

    [Fact]
    public void A_short_body_fails_the_attempt_and_leaves_no_file_behind()
    {
        _c.Server.Faults = new FaultOptions { ShortBodyBytes = 1000 };
        var item = new DownloadItem("res/big.bundle", 0, Local);

        // With a limit of 1 the first failure is also the last, so the error callback comes
        // without a retry.
        var o = Start(item, 1, false);
        _c.RunUntil(() => o.Errors == 1);

        Assert.False(File.Exists(Local));
        Assert.False(File.Exists(Local + ".tmp"));
        Assert.Equal(1, item.errorTime);
    }

    [Fact]
    public void The_default_limit_makes_five_attempts_and_reports_once()
    {
        _c.Server.Faults = new FaultOptions { Answer500 = true };
        var item = new DownloadItem("res/big.bundle", 0, Local);

        var o = Start(item, -1, false);
        _c.RunUntil(() => o.Errors == 1);
        // Running on past the report gives a second callback or a sixth request the chance to
        // appear before the counts are checked.
        _c.RunUntilDownloadsEnd();
        _c.World.RunFrame(0.02f);

        Assert.Equal(1, o.Errors);
        Assert.Equal(5, item.errorTime);
        Assert.Equal(5, _c.Server.Requests.Count);
        Assert.Equal(0, o.Completed);
        // Half a second between attempts, none after the last.
        Assert.Equal(Enumerable.Repeat(TimeSpan.FromMilliseconds(500), 4), _c.Delays.Delays);
    }

    [Fact]
    public void Retry_forever_reports_every_failure_and_finishes_when_the_server_heals()
    {
        _c.Server.Faults = new FaultOptions { Answer500 = true };
        var item = new DownloadItem("res/big.bundle", 0, Local);

        var o = Start(item, 0, false);
        _c.RunUntil(() => o.Errors >= 2);
        // Without a limit the failures are reported but not counted on the item.
        Assert.Equal(0, item.errorTime);
        // A second after each reported failure.
        Assert.Equal(TimeSpan.FromSeconds(1), _c.Delays.Delays[0]);
        _c.Server.Faults = null;
        _c.RunUntil(() => o.Completed == 1);

        Assert.Equal(_content, File.ReadAllBytes(Local));
    }

    [Fact]
    public void A_negative_limit_retries_silently_until_the_server_heals()
    {
        _c.Server.Faults = new FaultOptions { Answer500 = true };
        var item = new DownloadItem("res/big.bundle", 0, Local);

        var o = Start(item, -3, false);
        // No error callback comes in this mode, so the test watches the requests instead. When the
        // third is logged, two attempts have failed and the third may still be open, hence the
        // lower bound of 2 below.
        _c.RunUntil(() => _c.Server.Requests.Count >= 3);
        _c.Server.Faults = null;
        _c.RunUntil(() => o.Completed == 1);

        Assert.Equal(0, o.Errors);
        Assert.True(item.errorTime >= 2);
    }

    [Fact]
    public void A_tmp_longer_than_the_file_is_emptied_so_the_next_attempt_starts_over()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Local)!);
        File.WriteAllBytes(Local + ".tmp", new byte[150_000]);

        var o = Start(new DownloadItem("res/big.bundle", 0, Local), -1, true);
        _c.RunUntil(() => o.Completed == 1);

        // The file ends at 100,000, so a range from 150,000 cannot be met and is answered with
        // 416. The emptied .tmp then leaves nothing to resume, and the second request has no
        // range.
        Assert.Equal(["bytes=150000-", null], Gets.Select(r => r.Range));
        Assert.Equal(416, Gets.First().Status);
        Assert.Equal(_content, File.ReadAllBytes(Local));
    }

    [Fact]
    public void Dispose_ends_a_download_that_would_retry_forever()
    {
        _c.Server.Faults = new FaultOptions { Answer500 = true };
        var o = Start(new DownloadItem("res/big.bundle", 0, Local), 0, false);
        _c.RunUntil(() => o.Errors >= 1);

        _c.Downloads.Dispose();
        _c.RunUntilDownloadsEnd();
        // Counted only once the downloads have ended, so a request that was already on its way is
        // not mistaken for a new retry.
        int requests = _c.Server.Requests.Count;
        _c.World.RunFrame(0.02f);

        Assert.Equal(requests, _c.Server.Requests.Count);
        Assert.Equal(0, o.Completed);
    }

    [Fact]
    public void The_request_carries_the_version_token_of_its_name()
    {
        File.WriteAllText(Path.Combine(_c.VersionsRoot, "1.0.1", "ver.t"), "1.0.1");
        var o = Start(new DownloadItem("ver.t", 0, _c.Folder.Combine("ver.t")), -1, false);
        _c.RunUntil(() => o.Completed == 1);

        var query = Assert.Single(Gets).PathAndQuery;
        Assert.Matches(@"^/1\.0\.1/ver\.t\?v=\d{14}$", query);
        // The token is the last fourteen characters. At minute 42, its characters 4 to 5 and 10 to
        // 11 both read 42.
        var token = query[^14..];
        // As the format is written: the minutes stand where the month would, and again after the hour.
        Assert.Equal(token[4..6], token[10..12]);
    }

    [Fact]
    public void A_zip_download_is_unpacked_beside_its_destination_and_removed()
    {
        var zipFolder = Path.Combine(_c.VersionsRoot, "1.0.1");
        // The block closes the entry and then the archive before the download starts; a zip's
        // directory is written only on closing.
        using (var zip = System.IO.Compression.ZipFile.Open(Path.Combine(zipFolder, "pack.zip"), System.IO.Compression.ZipArchiveMode.Create))
        {
            using var entry = new StreamWriter(zip.CreateEntry("res/inner.txt").Open(), Encoding.UTF8);
            entry.Write("inside");
        }
        // Managed thread ids are positive, so -1 means that the unzip callback has not run yet.
        // The wait below asks for both callbacks and so does not depend on their order.
        int unzipThread = -1;
        var destination = _c.Folder.Combine("small", "pack.zip");

        var o = Start(new DownloadItem("pack.zip", 0, destination), -1, false, () => unzipThread = Environment.CurrentManagedThreadId);
        _c.RunUntil(() => o.Completed == 1 && unzipThread != -1);

        Assert.Equal("inside", File.ReadAllText(_c.Folder.Combine("small", "res", "inner.txt")));
        Assert.False(File.Exists(destination));
        Assert.Equal(_c.MainThread, unzipThread);
    }
}
