/*
 * Runs web requests against small local servers, a closed port and files on disk, and checks how
 * each request ends: result, status code, error text and body. Most tests start a request on the
 * thread that made the world and then run frames through Pump until it is done. Two cases wait on
 * the request's Completion task instead, because the world has been shut down or the request was
 * started on a thread without one.
 */
using System.Collections;
using System.Diagnostics;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Pelloran.Engine.Tests;

/// <summary>
/// xUnit makes a new instance for each test case, so every case has its own world and temporary
/// folder, and Dispose removes the folder afterwards.
/// </summary>
public class WebRequestTests : IDisposable
{
    private readonly World _world = new();
    private readonly TempDir _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>Runs frames until the request is done, as a frame task would wait for it.</summary>
    private WebRequest Pump(WebRequest r, double seconds = 10)
    {
        // The limit guards against a request that hangs: the test then fails with this message
        // instead of running frames for ever. The request is handed back so that calls can be
        // chained.
        Assert.True(FrameWait.Until(_world, () => r.IsDone, TimeSpan.FromSeconds(seconds), 0.016f), "the request did not end");
        return r;
    }

    /// <summary>
    /// Gives the same answer to whatever is asked, with the body encoded as UTF-8.
    /// </summary>
    private static TinyHttpServer Answering(int status, string reason, string body) =>
        new(_ => (status, reason, Encoding.UTF8.GetBytes(body)));

    [Fact]
    public void A_frame_task_resumes_with_the_body_and_the_completion_runs_on_the_main_thread()
    {
        // The body starts with a byte order mark, which must be gone from Text.
        using var server = Answering(200, "OK", "\uFEFFhello 你好");
        // The -1 is no real thread id, so the check below also fails if the completion is never
        // raised.
        int mainThread = Environment.CurrentManagedThreadId, completedOn = -1;
        string? seen = null;
        IEnumerator Routine()
        {
            var r = WebRequest.Get(server.Url + "/a?x=1");
            r.Completed += _ => completedOn = Environment.CurrentManagedThreadId;
            // Yielding the request suspends the task until the request is done, so Text can be
            // read on the next line.
            yield return r;
            seen = r.Text;
        }
        var task = _world.Tasks.Start(Routine());
        // The result of the wait is not checked here; if time runs out, seen is still null and the
        // first check fails.
        FrameWait.Until(_world, () => !task.IsRunning, TimeSpan.FromSeconds(10), 0.016f);

        Assert.Equal("hello 你好", seen);
        Assert.Equal(mainThread, completedOn);
        Assert.Equal("/a?x=1", server.Requests.Single().Path);
    }

    [Fact]
    public void Outcomes_carry_status_result_and_error_text()
    {
        using var missing = Answering(404, "Not Found", "nope");
        var r = Pump(WebRequest.Get(missing.Url + "/x"));
        // For an HTTP error the error text is the status line, and the body the server sent can
        // still be read.
        Assert.Equal((WebRequestResult.ProtocolError, 404, "HTTP/1.1 404 Not Found", "nope"), (r.Result, r.StatusCode, r.Error, r.Text));
        Assert.True(r.IsHttpError);
        Assert.False(r.IsNetworkError);

        using var ok = Answering(200, "OK", "");
        r = Pump(WebRequest.Get(ok.Url));
        Assert.Equal((WebRequestResult.Success, 200, (string?)null, 0), (r.Result, r.StatusCode, r.Error, r.Bytes.Length));

        using var closed = new ClosedPort();
        int port = closed.Port; // nothing listens there
        r = Pump(WebRequest.Get($"http://127.0.0.1:{port}/"));
        // No answer arrived, so the status code is 0. The wording of the error is left open and
        // only has to be there.
        Assert.Equal((WebRequestResult.ConnectionError, 0), (r.Result, r.StatusCode));
        Assert.True(r.IsNetworkError);
        Assert.False(string.IsNullOrEmpty(r.Error));
    }

    [Fact]
    public async Task A_silent_server_times_out_and_abort_and_world_shutdown_end_a_request()
    {
        // A handler that returns null leaves the request without an answer, so only a timeout, an
        // abort or a shutdown can end it.
        using var silent = new TinyHttpServer(_ => null);
        var r = Pump(WebRequest.Get(silent.Url, TimeSpan.FromMilliseconds(200)));
        Assert.Equal((WebRequestResult.TimedOut, "Request timeout"), (r.Result, r.Error));

        // An infinite timeout makes sure that the abort, not the clock, ends this request.
        var aborted = WebRequest.Get(silent.Url, System.Threading.Timeout.InfiniteTimeSpan);
        aborted.Abort();
        Assert.Equal(WebRequestResult.Aborted, Pump(aborted).Result);

        var quitting = WebRequest.Get(silent.Url, System.Threading.Timeout.InfiniteTimeSpan);
        _world.Shutdown();
        // After Shutdown the test runs no more frames and waits on the task in real time.
        // WaitAsync throws if the request has not ended within 10 seconds.
        var ended = await quitting.Completion.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal((WebRequestResult.Aborted, "Request aborted"), (ended.Result, ended.Error));
    }

    [Fact]
    public void A_form_post_sends_fields_and_a_named_file_part()
    {
        using var server = Answering(200, "OK", "stored");
        var jpeg = new byte[] { 0xFF, 0xD8, 0x00, 0x01, 0xFF, 0xD9 };
        var form = new WebForm().AddField("uid", "42").AddBinaryData("file", jpeg, "head.jpg", "image/jpg");
        var r = Pump(WebRequest.Post(server.Url + "/upload", form));

        Assert.Equal("stored", r.Text);
        var sent = server.Requests.Single();
        Assert.Equal("POST", sent.Method);
        Assert.StartsWith("multipart/form-data; boundary=", sent.Headers["content-type"]);
        // Latin-1 maps each byte to one character, so the JPEG bytes can be searched for as text.
        // UTF-8 would replace bytes such as 0xFF and the match would fail.
        var body = Encoding.Latin1.GetString(sent.Body);
        Assert.Contains("name=uid", body);
        Assert.Contains("\r\n\r\n42\r\n", body);
        Assert.Contains("name=file; filename=head.jpg", body);
        Assert.Contains("Content-Type: image/jpg", body);
        Assert.Contains(Encoding.Latin1.GetString(jpeg), body);

        var text = Pump(WebRequest.Post(server.Url + "/t", "é", "text/plain"));
        Assert.Equal(WebRequestResult.Success, text.Result);
        // A text body is sent as UTF-8, where "é" is the two bytes C3 A9. Index 1 is the second
        // request this server received.
        Assert.Equal(new byte[] { 0xC3, 0xA9 }, server.Requests[1].Body);
    }

    /// <summary>
    /// Reaching the limit is not an error: a 200 cut to "0123" still succeeds and a 500 is still a
    /// protocol error. An answer shorter than the limit is kept whole, and a limit of 0 keeps
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(200, "0123456789", 4, WebRequestResult.Success, "0123")]
    [InlineData(500, "0123456789", 4, WebRequestResult.ProtocolError, "0123")]
    [InlineData(200, "01", 4, WebRequestResult.Success, "01")]
    [InlineData(200, "0123456789", 0, WebRequestResult.Success, "")]
    public void A_form_post_with_a_read_limit_keeps_that_much_of_the_answer_and_ends_by_its_status(int status, string answer, long limit, WebRequestResult result, string kept)
    {
        using var server = Answering(status, status == 200 ? "OK" : "Oops", answer);
        var r = Pump(WebRequest.Post(server.Url + "/upload", new WebForm().AddField("a", "b"), null, limit));
        Assert.Equal((result, status, kept, limit), (r.Result, r.StatusCode, r.Text, r.ReadLimit));
    }

    [Fact]
    public void Files_are_read_by_path_by_file_address_and_inside_a_zip_package()
    {
        var plain = _temp.Combine("a.bin");
        File.WriteAllBytes(plain, [1, 2, 3]);
        var apk = _temp.Combine("base.apk");
        // Both usings end before any request starts. The entry stream closes first, then the
        // archive, which writes the zip directory needed for reading it.
        using (var zip = ZipFile.Open(apk, ZipArchiveMode.Create))
        using (var s = zip.CreateEntry("assets/res/b.bin").Open()) s.Write([4, 5]);

        var cases = new (string url, byte[]? bytes)[]
        {
            (plain, [1, 2, 3]),
            ("file://" + plain, [1, 2, 3]),
            ("jar:file://" + plain, [1, 2, 3]),
            ("jar:file://" + apk + "!/assets/res/b.bin", [4, 5]),
            ("jar:file://" + apk + "!/assets/res/none.bin", null),
            ("file://" + _temp.Combine("none.bin"), null),
        };
        foreach (var (url, bytes) in cases)
        {
            var r = Pump(WebRequest.Get(url));
            if (bytes == null)
            {
                // A missing file and a missing zip entry end like a failed connection, with an
                // error text and no exception.
                Assert.Equal(WebRequestResult.ConnectionError, r.Result);
                Assert.NotNull(r.Error);
            }
            else Assert.Equal(bytes, r.Bytes);
        }
    }

    [Fact]
    public async Task Without_a_world_the_request_completes_on_its_own()
    {
        using var server = Answering(200, "OK", "x");
        WebRequest r = null!;
        // A fresh thread: pool threads may still name another test's world as theirs.
        var thread = new Thread(() => r = WebRequest.Get(server.Url));
        thread.Start();
        // Join makes sure r is set before it is used. From here on no frame is run, so the request
        // has to finish without a world driving it.
        thread.Join();
        var done = await r.Completion.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal("x", done.Text);
        Assert.True(done.IsDone);
    }
}
