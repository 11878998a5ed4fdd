using System.Net;
using System.Net.Http.Headers;
using System.IO.Compression;
using System.Text.RegularExpressions;
using Loomkit.Cli.Serve;
using Pelloran.Engine;

namespace DevServerTests;

/// <summary>
/// The same start-up against outside static servers, with our configuration service pointing the
/// client at them: nginx, and Python's built-in server, which ignores byte ranges. The hot update
/// runs the built player twice: a first launch that extracts and finds 1.0.0 current, then a launch
/// that updates to 1.0.1 and runs its new main.lua. The small package's archive, the one download
/// that resumes, runs in-process.
/// </summary>
public sealed class StaticServerTests
{
    // The files whose bytes 1.0.1 changes, largest first.
    private static List<(string Name, long Size)> ChangedFiles(StaticPlayer p)
    {
        static Dictionary<string, (string Md5, long Size)> List(string path) => File.ReadAllLines(path)
            .Select(l => l.Split('|'))
            .ToDictionary(f => f[0], f => (f[1], long.Parse(f[2], System.Globalization.CultureInfo.InvariantCulture)));
        var old = List(Path.Combine(p.VersionsRoot, "1.0.0", "files.t"));
        return List(Path.Combine(p.VersionsRoot, "1.0.1", "files.t"))
            .Where(f => !old.TryGetValue(f.Key, out var o) || o.Md5 != f.Value.Md5)
            .Select(f => (f.Key, f.Value.Size))
            .OrderByDescending(f => f.Size)
            .ToList();
    }

    // The first launch: extraction, the configuration, 1.0.0 found current on the static server.
    private static void FirstRunFindsItselfCurrent(StaticPlayer p, string cdnUrl)
    {
        p.UseCdn(cdnUrl);
        var first = p.Run("Main started");
        Assert.Contains("开始初始化资源...", first);
        Assert.Contains("   Main started", first);
        Assert.DoesNotContain(StaticPlayer.NewMainLine, first);
        Assert.Equal("1.0.0", File.ReadAllText(p.Save("ver.t")));
    }

    // What an interrupted earlier attempt at 1.0.1 leaves: its ver.t and a partial file in the staging folder.
    private static void LeavePartialDownload(StaticPlayer p, string name, byte[] partial)
    {
        var staged = p.Save(Path.Combine("temp", name + ".tmp"));
        Directory.CreateDirectory(Path.GetDirectoryName(staged)!);
        File.WriteAllText(p.Save("temp/ver.t"), "1.0.1");
        File.WriteAllBytes(staged, partial);
    }

    private static void AssertUpdatedAndRunning(StaticPlayer p, string output, List<(string Name, long Size)> changed)
    {
        Assert.Contains("   " + StaticPlayer.NewMainLine, output);
        Assert.Equal("1.0.1", File.ReadAllText(p.Save("ver.t")));
        foreach (var (name, _) in changed)
            Assert.True(p.Served("1.0.1", name).AsSpan().SequenceEqual(File.ReadAllBytes(p.Save(name))), name + " differs from the served file");
        Assert.False(Directory.Exists(p.Save("temp")));
        // Every file came from the static server, none from our own update server.
        Assert.Empty(p.Servers.Update.Requests);
    }

    [RequiresToolFact("nginx")]
    public void Nginx_serves_the_update_from_its_latest_alias_and_the_new_main_runs()
    {
        using var p = new StaticPlayer();
        using var nginx = new NginxServer(p.VersionsRoot, "1.0.1");
        FirstRunFindsItselfCurrent(p, nginx.Url + "/1.0.0");
        Assert.Contains(nginx.Requests(), l => l.StartsWith("200 GET /1.0.0/ver.t ", StringComparison.Ordinal));

        var changed = ChangedFiles(p);
        Assert.Contains(changed, f => f.Name == "src/code.bytes");
        p.UseCdn(nginx.Url + "/latest");
        var second = p.Run(StaticPlayer.NewMainLine);

        AssertUpdatedAndRunning(p, second, changed);
        // Each changed file fetched once, whole; nothing that did not change.
        var fetched = nginx.Requests().Where(l => l.Contains(" /latest/", StringComparison.Ordinal)
            && !l.Contains("/ver.t ", StringComparison.Ordinal) && !l.Contains("/files.zip ", StringComparison.Ordinal)).Order(StringComparer.Ordinal);
        Assert.Equal(changed.Select(f => "200 GET /latest/" + f.Name + " range=-").Order(StringComparer.Ordinal), fetched);
    }

    // The claim the no-range tests rest on: a ranged request gets the whole file with 200.
    private static async Task AssertIgnoresRanges(string url, byte[] whole)
    {
        using var http = new HttpClient();
        using var ranged = new HttpRequestMessage(HttpMethod.Get, url);
        ranged.Headers.Range = new RangeHeaderValue(whole.Length / 2, null);
        using var answer = await http.SendAsync(ranged);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Null(answer.Content.Headers.ContentRange);
        Assert.Equal(whole, await answer.Content.ReadAsByteArrayAsync());
    }

    // Statuses of the client's GETs of one path (its requests carry a version token), in order.
    private static List<string> Gets(StaticPythonServer server, string path) =>
        Regex.Matches(server.Output(), "\"GET " + Regex.Escape(path) + "\\?v=[^ ]* HTTP/1\\.[01]\" (\\d+)")
            .Select(m => m.Groups[1].Value).ToList();

    [RequiresToolFact("python3")]
    public async Task A_server_without_ranges_serves_the_update_and_a_partial_file_left_staged_is_fetched_whole()
    {
        using var p = new StaticPlayer();
        using var server = new StaticPythonServer(p.VersionsRoot);
        var changed = ChangedFiles(p);
        var (interrupted, size) = changed[0];
        Assert.True(size >= 2, interrupted + " is too small to split");
        await AssertIgnoresRanges(server.Url + "/1.0.1/" + interrupted, p.Served("1.0.1", interrupted));

        FirstRunFindsItselfCurrent(p, server.Url + "/1.0.0");

        // Bytes that are not the file's start: had they been kept, the file could never match its list.
        LeavePartialDownload(p, interrupted, Enumerable.Repeat((byte)'x', (int)(size / 2)).ToArray());
        p.UseCdn(server.Url + "/1.0.1");
        var second = p.Run(StaticPlayer.NewMainLine);

        AssertUpdatedAndRunning(p, second, changed);
        // One whole fetch: a partial that had been appended to would have failed the check and been fetched again.
        Assert.Equal(["200"], Gets(server, "/1.0.1/" + interrupted));
    }

    [RequiresToolFact("python3")]
    public async Task A_server_without_ranges_restarts_a_small_package_archive_left_partial()
    {
        using var c = new StartupClient();
        var version = TestPackage.Version(c.VersionsRoot, "1.0.0", "login 1.0.0").Write();
        TestPackage.Install(version, c.PackageFolder, c.Servers.ConfigUrl, smallPackage: true);
        var extra = new byte[300_000];
        new Random(11).NextBytes(extra);
        var archive = Path.Combine(version.Path, "res.zip");
        using (var zip = ZipFile.Open(archive, ZipArchiveMode.Create))
        using (var s = zip.CreateEntry("res/big/extra.bundle", CompressionLevel.NoCompression).Open())
            s.Write(extra);
        using var server = new StaticPythonServer(c.VersionsRoot);
        await AssertIgnoresRanges(server.Url + "/1.0.0/res.zip", File.ReadAllBytes(archive));
        File.WriteAllText(c.Folder.Combine("config.json"), ConfigService.DefaultRecord.Replace(
            "\"cdn_url\": \"" + ConfigService.UpdateUrlPlaceholder + "/latest\"", "\"cdn_url\": \"" + server.Url + "/1.0.0\"", StringComparison.Ordinal));

        // On a mobile network the archive waits for the player: time to leave an interrupted download behind.
        Application.InternetReachability = NetworkReachability.ViaCarrierDataNetwork;
        c.Run(x => x.View.AlertVisible);
        Assert.Empty(Gets(server, "/1.0.0/res.zip"));
        File.WriteAllBytes(c.Save("res.zip.tmp"), new byte[100_000]);
        c.View.PressConfirm();
        c.RunUntil(x => x.Completed);

        // The partial file resumed against a 200 would have made a broken archive.
        Assert.Equal(extra, File.ReadAllBytes(c.Save("res/big/extra.bundle")));
        Assert.True(File.Exists(c.Save("smallFlag.t")));
        Assert.False(File.Exists(c.Save("res.zip.tmp")));
        Assert.Equal(["200"], Gets(server, "/1.0.0/res.zip"));
        Assert.Empty(c.Servers.Update.Requests);
        // Progress counted over the archive alone, never over the partial bytes plus the whole file.
        var fetching = File.ReadAllLines(Path.Combine(RepoPaths.Root, "game", "src", "config", "language", "update_cn.txt"))[12] + "(";
        var progress = c.View.Tips.Where(t => t.StartsWith(fetching, StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(progress);
        Assert.All(progress, t => Assert.EndsWith("K/" + new FileInfo(archive).Length / 1000 + "K)", t));
    }
}
