/*
 * Runs the development servers inside the test process, over a temporary versions folder, and
 * checks their answers to real HTTP requests. The constructor writes the version folders first and
 * then starts the servers; xunit builds a new instance for each test case, so faults and request
 * logs set by one case don't reach another. Tests reach the update server through Send and the
 * config service through its own URL. They change a running server's behaviour by assigning its
 * Faults, and read back what it was asked from its Requests.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Loomkit.Cli.Serve;

namespace DevServerTests;

[Collection(SideBySide.Servers)]
public sealed class ServerTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly DevServers _servers;
    private readonly HttpClient _http = new();
    /// <summary>
    /// The cast keeps the low eight bits, so the content repeats after 256 bytes: index 300 holds
    /// 44. A range cut at a slightly wrong offset therefore gives different bytes and fails the
    /// comparison.
    /// </summary>
    private readonly byte[] _bytes = Enumerable.Range(0, 1000).Select(i => (byte)i).ToArray();

    public ServerTests()
    {
        // As text, "1.0.10" sorts before "1.0.9" and "notaversion" after both, so only a
        // comparison by numbers makes 1.0.10 the latest.
        foreach (var version in new[] { "1.0.9", "1.0.10", "notaversion" })
        {
            Directory.CreateDirectory(_dir.Combine("versions", version, "res"));
            File.WriteAllText(_dir.Combine("versions", version, "ver.t"), version);
        }
        File.WriteAllBytes(_dir.Combine("versions", "1.0.10", "res", "a.bundle"), _bytes);
        // This file really exists, one level above the served folder, so a path that climbed out
        // would find something to serve.
        File.WriteAllText(_dir.Combine("secret.txt"), "outside");
        // Port 0 lets the system pick free ports, so the tests take the addresses from UpdateUrl
        // and ConfigUrl. The config file is only named here, not written: the config service
        // starts without one.
        _servers = DevServers.Start(new DevServerOptions
        {
            VersionsRoot = _dir.Combine("versions"),
            ConfigFile = _dir.Combine("config.json"),
            ConfigPort = 0,
            UpdatePort = 0,
        });
    }

    public void Dispose()
    {
        // The client goes first, then the servers, and the folder they serve from last.
        _http.Dispose();
        _servers.Dispose();
        _dir.Dispose();
    }

    private HttpResponseMessage Send(HttpMethod method, string path, string? range = null)
    {
        var request = new HttpRequestMessage(method, _servers.UpdateUrl + path);
        // The header is sent as the text given, without the client parsing it first.
        if (range != null) request.Headers.TryAddWithoutValidation("Range", range);
        // Returns as soon as the headers are in, with the body still unread. The test of shortened
        // bodies depends on this: it checks the announced length before reading the body fails.
        // The caller disposes the response.
        return _http.Send(request, HttpCompletionOption.ResponseHeadersRead);
    }

    [Fact]
    public async Task Files_are_served_whole_by_head_and_get_with_the_query_ignored()
    {
        using var head = Send(HttpMethod.Head, "/1.0.10/res/a.bundle?v=1.0.10");
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        Assert.Equal(1000, head.Content.Headers.ContentLength);
        Assert.Equal("bytes", head.Headers.AcceptRanges.Single());

        using var get = Send(HttpMethod.Get, "/1.0.10/res/a.bundle?v=20261223");
        Assert.Equal(_bytes, await get.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// Both ends of a range are inclusive, so 10-19 is ten bytes. An open end, or one past the file
    /// such as 5000, is cut to the last byte, 999.
    /// </summary>
    [Theory]
    [InlineData("bytes=300-", 300, 999)]
    [InlineData("bytes=10-19", 10, 19)]
    [InlineData("bytes=990-5000", 990, 999)]
    public async Task Byte_ranges_answer_206_with_the_part(string range, int from, int to)
    {
        using var get = Send(HttpMethod.Get, "/1.0.10/res/a.bundle", range);
        Assert.Equal(HttpStatusCode.PartialContent, get.StatusCode);
        Assert.Equal(new ContentRangeHeaderValue(from, to, 1000), get.Content.Headers.ContentRange);
        // A C# range leaves out its end, hence the + 1: for 10-19 the slice is [10..20].
        Assert.Equal(_bytes[from..(to + 1)], await get.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_range_past_the_end_is_416_and_ignoring_ranges_serves_the_whole_file()
    {
        // The file's last index is 999, so 1000 is the first start for which no byte is left.
        using (var past = Send(HttpMethod.Get, "/1.0.10/res/a.bundle", "bytes=1000-"))
        {
            Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, past.StatusCode);
        }
        // Faults can be assigned while the server runs and hold from the next request on.
        _servers.Update.Faults = new FaultOptions { IgnoreRanges = true };
        using var whole = Send(HttpMethod.Get, "/1.0.10/res/a.bundle", "bytes=300-");
        Assert.Equal(HttpStatusCode.OK, whole.StatusCode);
        Assert.Equal(_bytes, await whole.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Latest_names_the_highest_numbered_version()
    {
        Assert.Equal("1.0.10", _servers.Update.LatestVersion());
        using var ver = Send(HttpMethod.Get, "/latest/ver.t");
        Assert.Equal("1.0.10", await ver.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The last two cases stay inside the versions folder: a file that is not there, and a folder,
    /// which gets no listing.
    /// </summary>
    [Theory]
    [InlineData("/../secret.txt")]
    [InlineData("/1.0.10/../../secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/1.0.10/res/missing.bundle")]
    [InlineData("/1.0.10/res")]
    public void Nothing_outside_the_versions_folder_or_missing_is_served(string path)
    {
        using var get = Send(HttpMethod.Get, path);
        Assert.Equal(HttpStatusCode.NotFound, get.StatusCode);
    }

    [Fact]
    public void Limited_faults_touch_only_matching_requests_and_then_heal()
    {
        // The request for ver.t doesn't match the filter and so uses up none of the two faults.
        // The two matching requests after it get the 500s, and the third is served again.
        _servers.Update.Faults = new FaultOptions { Answer500 = true, PathFilter = "a.bundle", Times = 2 };
        using (var other = Send(HttpMethod.Get, "/1.0.10/ver.t")) Assert.Equal(HttpStatusCode.OK, other.StatusCode);
        using (var one = Send(HttpMethod.Get, "/1.0.10/res/a.bundle")) Assert.Equal(HttpStatusCode.InternalServerError, one.StatusCode);
        using (var two = Send(HttpMethod.Get, "/1.0.10/res/a.bundle")) Assert.Equal(HttpStatusCode.InternalServerError, two.StatusCode);
        using (var healed = Send(HttpMethod.Get, "/1.0.10/res/a.bundle")) Assert.Equal(HttpStatusCode.OK, healed.StatusCode);
        Assert.Equal([200, 500, 500, 200], _servers.Update.Requests.Select(r => r.Status));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_dropped_or_short_body_ends_before_the_announced_length(bool drop)
    {
        _servers.Update.Faults = drop ? new FaultOptions { DropAfterBytes = 100 } : new FaultOptions { ShortBodyBytes = 100 };
        using var get = Send(HttpMethod.Get, "/1.0.10/res/a.bundle");
        Assert.Equal(1000, get.Content.Headers.ContentLength);
        // The client was promised 1000 bytes and the body ends sooner, which it reports as an
        // HttpRequestException while reading.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => get.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public void A_taken_port_fails_to_start_with_an_io_error_that_serve_reports()
    {
        // The first server still holds UpdatePort, so binding the same number again has to fail.
        using var second = new UpdateServer(_dir.Combine("versions"));
        Assert.ThrowsAny<IOException>(() => second.Start(_servers.UpdatePort));
    }

    [Fact]
    public async Task The_config_service_answers_the_developers_record_read_anew_with_the_update_address()
    {
        var url = _servers.ConfigUrl + "?package_name=dev&package_ver=1.0.0&res_version=1.0.0";
        // No config.json exists yet, so this is the built-in record.
        var builtIn = JsonDocument.Parse(await _http.GetStringAsync(url)).RootElement;
        Assert.Equal(_servers.UpdateUrl + "/latest", builtIn.GetProperty("cdn_url").GetString());
        Assert.Equal(1, builtIn.GetProperty("show_update_window").GetInt32());

        // The raw string is not interpolated: {update_url} reaches the file as it stands, and the
        // service puts the address in when it answers. The servers are not restarted, so the edit
        // shows only if the file is read again for the request.
        File.WriteAllText(_dir.Combine("config.json"), """{ "cdn_url": "{update_url}/1.0.9", "server_status": 1 }""");
        var edited = JsonDocument.Parse(await _http.GetStringAsync(url)).RootElement;
        Assert.Equal(_servers.UpdateUrl + "/1.0.9", edited.GetProperty("cdn_url").GetString());
        Assert.Equal(1, edited.GetProperty("server_status").GetInt32());
        Assert.Equal("/config?package_name=dev&package_ver=1.0.0&res_version=1.0.0", _servers.Config.Requests[^1].PathAndQuery);

        _servers.Config.Faults = new FaultOptions { Answer500 = true };
        using var failing = _http.Send(new HttpRequestMessage(HttpMethod.Get, url));
        Assert.Equal(HttpStatusCode.InternalServerError, failing.StatusCode);
    }
}
