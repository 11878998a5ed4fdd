/*
 * Checks the first start of a small package, which downloads res.zip, unpacks it into the save
 * folder and leaves a marker so that later starts skip the download. The constructor installs
 * version 1.0.0 as a small package and then puts the archive beside the served files. The tests
 * set server faults or the network type, run the startup client until a condition holds, and
 * compare requests, tips and saved files.
 */
using System.IO.Compression;
using Loomkit.Cli.Serve;
using Pelloran.Engine;

namespace DevServerTests;

/// <summary>A small package fetches its resources as one archive after the first start, resuming a partial download.</summary>
public sealed class SmallPackageTests : IDisposable
{
    private const string Extra = "res/big/extra.bundle";

    private readonly StartupClient _c = new();
    private readonly byte[] _extra = new byte[400_000];

    private static readonly string[] Texts =
        File.ReadAllLines(Path.Combine(RepoPaths.Root, "game", "src", "config", "language", "update_cn.txt"));

    public SmallPackageTests()
    {
        var version = TestPackage.Version(_c.VersionsRoot, "1.0.0", "login 1.0.0").Write();
        TestPackage.Install(version, _c.PackageFolder, _c.Servers.ConfigUrl, smallPackage: true);
        // The fixed seed gives the same bytes in each run. With 400,000 of them, a drop after
        // 150,000 falls well inside this entry.
        new Random(7).NextBytes(_extra);
        // An archive being created allows one open entry at a time, so each stream is closed
        // before the next begins. The file is complete only when zip is disposed at the end of the
        // constructor.
        using var zip = ZipFile.Open(Path.Combine(version.Path, "res.zip"), ZipArchiveMode.Create);
        // Stored, so that the archive is as large as its content and a drop lands inside it.
        using (var s = zip.CreateEntry(Extra, CompressionLevel.NoCompression).Open()) s.Write(_extra);
        using (var s = zip.CreateEntry("res/big/readme.txt").Open()) s.Write("resources"u8);
    }

    public void Dispose() => _c.Dispose();

    /// <summary>
    /// Numbers are counted from 1, as lines in the text file: Line(15) is Texts[14]. Inserting a
    /// line there shifts the numbers used in these tests.
    /// </summary>
    private static string Line(int n) => Texts[n - 1];

    /// <summary>
    /// Includes requests that were cut off or answered with an error, so the count is one of
    /// attempts.
    /// </summary>
    private List<RequestRecord> ArchiveRequests() =>
        _c.Servers.Update.Requests.Where(r => r.Method == "GET" && r.PathAndQuery.Contains("/res.zip", StringComparison.Ordinal)).ToList();

    private void AssertInstalled()
    {
        Assert.Equal(_extra, File.ReadAllBytes(_c.Save(Extra)));
        Assert.Equal("resources", File.ReadAllText(_c.Save("res/big/readme.txt")));
        Assert.Equal(new byte[] { 0x01, 0x31 }, File.ReadAllBytes(_c.Save("smallFlag.t")));
        Assert.False(File.Exists(_c.Save("res.zip")));
        Assert.False(File.Exists(_c.Save("res.zip.tmp")));
    }

    [Fact]
    public void On_wifi_the_archive_is_fetched_unpacked_and_marked_then_the_update_check_runs()
    {
        _c.Run();

        AssertInstalled();
        var request = Assert.Single(ArchiveRequests());
        Assert.EndsWith("/latest/res.zip?v=1", request.PathAndQuery);
        Assert.Contains(Line(15), _c.View.Tips);
        // The total is in thousands of bytes: a little over 400,000 gives 400K, where units of
        // 1024 would give about 390K.
        Assert.Contains(_c.View.Tips, t => t.StartsWith(Line(13) + "(", StringComparison.Ordinal) && t.EndsWith("K/400K)", StringComparison.Ordinal));
        // Everything before the first Line(15) is skipped, because the number of progress tips
        // depends on timing; from there on the sequence must match exactly.
        var afterArchive = _c.View.Tips.SkipWhile(t => t != Line(15)).ToList();
        Assert.Equal([Line(15), Line(3), Line(4)], afterArchive);
        Assert.Empty(_c.View.Alerts);
        Assert.True(_c.Startup.IsSmallPackage);

        // With the marker in place the next launch is an ordinary one.
        _c.Run();
        Assert.False(_c.Startup.IsSmallPackage);
        // The requests were not cleared, so still having one means the second launch made none.
        Assert.Single(ArchiveRequests());
    }

    [Fact]
    public void An_interrupted_archive_download_resumes_from_its_tmp()
    {
        // Times = 1 spends the fault on the first request and lets the retry through.
        _c.Servers.Update.Faults = new FaultOptions { DropAfterBytes = 150_000, PathFilter = "res.zip", Times = 1 };
        _c.Run();

        AssertInstalled();
        var requests = ArchiveRequests();
        Assert.Equal(2, requests.Count);
        Assert.Null(requests[0].Range);
        Assert.StartsWith("bytes=", requests[1].Range);
        // A header of bytes=120000- gives 120000, the size of the partial file. It must be at
        // least 1, or nothing was kept, and no more than the 150,000 bytes sent before the drop.
        var from = long.Parse(requests[1].Range!["bytes=".Length..].TrimEnd('-'));
        Assert.InRange(from, 1, 150_000);
        Assert.Equal(206, requests[1].Status);
    }

    [Fact]
    public void A_server_that_ignores_the_range_makes_the_archive_start_again()
    {
        _c.Servers.Update.Faults = new FaultOptions { DropAfterBytes = 150_000, PathFilter = "res.zip", Times = 1 };
        // Stops as soon as the first request is recorded, so that the fault can be exchanged
        // before the client asks again.
        _c.Run(c => ArchiveRequests().Count >= 1);
        _c.Servers.Update.Faults = new FaultOptions { IgnoreRanges = true, PathFilter = "res.zip" };
        _c.RunUntil(c => c.Completed);

        // Appending the whole file to the partial one would have made a broken archive.
        AssertInstalled();
        var requests = ArchiveRequests();
        Assert.Equal(2, requests.Count);
        Assert.NotNull(requests[1].Range);
        // The client did ask for a range, but 200 means the whole file came back, so the partial
        // one had to be discarded.
        Assert.Equal(200, requests[1].Status);
    }

    [Fact]
    public void On_a_mobile_network_the_archive_waits_for_the_player()
    {
        Application.InternetReachability = NetworkReachability.ViaCarrierDataNetwork;
        _c.Run(c => c.View.AlertVisible);

        Assert.Equal(Line(5), _c.View.Alerts.Single());
        // Must be checked before the confirmation, which is what allows the download to begin.
        Assert.Empty(ArchiveRequests());
        _c.View.PressConfirm();
        _c.RunUntil(c => c.Completed);
        AssertInstalled();
    }

    [Fact]
    public void An_archive_that_cannot_be_fetched_leaves_the_player_on_the_screen()
    {
        // No Times is given here, so the fault outlasts the client's retries.
        _c.Servers.Update.Faults = new FaultOptions { Answer500 = true, PathFilter = "res.zip" };
        _c.Run(c => c.View.Tips.Contains(Line(14)), timeoutMs: 20000);
        // The extra time would expose a sixth attempt or a late completion; the checks below
        // expect exactly five failures and no marker, so the next start still counts as a first
        // one.
        _c.RunFor(300);

        Assert.False(_c.Completed);
        Assert.False(File.Exists(_c.Save("smallFlag.t")));
        Assert.Equal(5, ArchiveRequests().Count(r => r.Status == 500));
    }
}
