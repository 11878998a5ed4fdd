/*
 * Drives a client scene's UploadImage against HTTP endpoints run inside the test and checks the
 * result code, the requests made and the copy kept under the save path. The constructor starts an
 * UploadServer and writes the PNG that the uploads read. Results come back through a callback that
 * adds to _codes, so a test starts an upload, waits with RunUntil for a code and then asserts.
 * EndlessAnswerServer takes the upload server's place where the response must not end, and
 * FixedPicker answers for the image picker.
 */
using Loomkit.Cli.Serve;
using Pelloran.Engine;
using Pelloran.Loomkit;

namespace DevServerTests;

/// <summary>Image uploads from a client world to the development upload endpoint.</summary>
public sealed class UploadTests : IDisposable
{
    private readonly ClientFixture _c = new();
    private readonly UploadServer _server;
    private readonly SceneManagerEx _scenes;
    private readonly List<int> _codes = new();

    public UploadTests()
    {
        _server = new UploadServer(_c.Folder.Combine("uploads"));
        _server.Start(0);
        _scenes = SceneObject.Find("GameManager")!.AddComponent<SceneManagerEx>();
        // 1200 × 800: red left quarter and right quarter hold the parts a centred square leaves out.
        var picture = new Image(1200, 800);
        // The centred square is 800 wide and starts at (1200 - 800) / 2 = 200, so it covers
        // columns 200 to 999, exactly the green ones. A crop that is off to either side brings in
        // red.
        for (int y = 0; y < 800; y++)
            for (int x = 0; x < 1200; x++)
                picture.SetPixel(x, y, x < 200 || x >= 1000 ? new Color(255, 0, 0) : new Color(0, 200, 0));
        Directory.CreateDirectory(_c.SavePath + "pick");
        File.WriteAllBytes(_c.SavePath + "pick/photo.png", ImageCodec.EncodePng(picture));
    }

    public void Dispose()
    {
        // The unreachable-endpoint test has already disposed the server by now, so this has to
        // work as a second call.
        _server.Dispose();
        _c.Dispose();
    }

    /// <summary>
    /// Returns before the outcome is known; wait on _codes. The directory part of fileName counts
    /// for the local copy under SavePath, while the endpoint stores "avatar/me.jpg" as "me.jpg" in
    /// its root.
    /// </summary>
    private void Upload(string fileName = "avatar/me.jpg") =>
        _scenes.UploadImage(_codes.Add, fileName, "pick/photo.png", _server.UploadUrl, 200, 200);

    private int Posts => _server.Requests.Count(r => r.Method == "POST");

    [Fact]
    public void An_upload_sends_the_shrunk_centre_square_as_the_form_file_and_keeps_a_local_copy()
    {
        Upload();
        _c.RunUntil(() => _codes.Count > 0);

        // Comparing the whole list also catches a callback that has fired twice.
        Assert.Equal([1], _codes);
        Assert.Equal(1, Posts);
        var stored = Path.Combine(_server.Root, "me.jpg");
        var sent = ImageCodec.Decode(File.ReadAllBytes(stored));
        Assert.Equal((200, 200), (sent.Width, sent.Height));
        // Only the centre's green is in it (JPEG keeps colours near, not exact).
        foreach (var (x, y) in new[] { (0, 0), (199, 0), (0, 199), (199, 199), (100, 100) })
        {
            var p = sent.GetPixel(x, y);
            Assert.True(p.R < 40 && p.G > 160, $"pixel {x},{y} is {p}");
        }
        // Equal bytes mean the local copy is the very JPEG that was sent, not a second encoding of
        // the picture.
        Assert.Equal(File.ReadAllBytes(stored), File.ReadAllBytes(_c.SavePath + "avatar/me.jpg"));
    }

    /// <summary>
    /// With 4 failures the fifth attempt succeeds and gives code 1. With 5 or 9 the client gives up
    /// after its fifth attempt with code 24, even if faults remain.
    /// </summary>
    [Theory]
    [InlineData(4, 1, 1)]
    [InlineData(5, 24, 5)]
    [InlineData(9, 24, 5)]
    public void A_failing_endpoint_is_tried_five_times_in_a_row(int failures, int code, int posts)
    {
        _server.Faults = new FaultOptions { Answer500 = true, Times = failures };
        Upload();
        _c.RunUntil(() => _codes.Count > 0);

        Assert.Equal([code], _codes);
        // Below five failures the count is the failures plus the one success, 4 + 1 = 5; the posts
        // column applies from five on.
        Assert.Equal(failures < 5 ? failures + 1 : posts, Posts);
        Assert.Equal(code == 1, File.Exists(_c.SavePath + "avatar/me.jpg"));
    }

    [Fact]
    public void An_unreachable_endpoint_reports_24_after_five_attempts()
    {
        // Read while the server is up, so the upload goes to an address where nothing of it
        // listens any more.
        var url = _server.UploadUrl;
        _server.Dispose();
        _scenes.UploadImage(_codes.Add, "me.jpg", "pick/photo.png", url, 200, 200);
        _c.RunUntil(() => _codes.Count > 0);
        Assert.Equal([24], _codes);
        Assert.False(File.Exists(_c.SavePath + "me.jpg"));
    }

    /// <summary>An endpoint that takes the upload and answers with a body that never ends, counting what it wrote per connection.</summary>
    private sealed class EndlessAnswerServer : IDisposable
    {
        private readonly System.Net.Sockets.TcpListener _listener = new(System.Net.IPAddress.Loopback, 0);
        private readonly Thread _thread;
        private readonly string _head;
        /// <summary>
        /// Gets one entry when a connection ends, so its count is the number of finished attempts.
        /// The server thread adds while the test thread reads, hence the concurrent queue.
        /// </summary>
        public readonly System.Collections.Concurrent.ConcurrentQueue<long> Written = new();

        public EndlessAnswerServer(int status, bool chunked)
        {
            // A declared length of 10 GiB or chunks without end: neither body ever ends.
            _head = $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Oops")}\r\nContent-Type: application/octet-stream\r\n"
                + (chunked ? "Transfer-Encoding: chunked\r\n\r\n" : "Content-Length: 10737418240\r\n\r\n");
            // Port 0 lets the system choose, and the real port is known only once the listener has
            // started, so this must precede any use of Url.
            _listener.Start();
            _thread = new Thread(() => Serve(chunked)) { IsBackground = true };
            _thread.Start();
        }

        public string Url => $"http://127.0.0.1:{((System.Net.IPEndPoint)_listener.LocalEndpoint).Port}/upload";

        /// <summary>
        /// Handles one connection at a time; a retry waits in the listener's backlog until the
        /// previous socket is closed.
        /// </summary>
        private void Serve(bool chunked)
        {
            var block = new byte[64 << 10];
            // A chunk is its length in hex, the data and a line break: 65536 bytes give
            // "10000\r\n", so 7 + 65536 + 2 = 65545 bytes go out per send.
            var chunk = System.Text.Encoding.ASCII.GetBytes($"{block.Length:x}\r\n").Concat(block).Concat("\r\n"u8.ToArray()).ToArray();
            while (true)
            {
                System.Net.Sockets.Socket s;
                // Stopping the listener makes the blocked accept throw, which is how the thread
                // ends.
                try { s = _listener.AcceptSocket(); }
                catch (Exception e) when (e is System.Net.Sockets.SocketException or ObjectDisposedException or InvalidOperationException) { return; }
                // Declared outside the try so that the count survives the exception that ends the
                // send loop.
                long written = 0;
                using (s)
                {
                    try
                    {
                        ReadRequest(s);
                        written += s.Send(System.Text.Encoding.ASCII.GetBytes(_head));
                        // Until the client lets go of the connection.
                        while (true) written += s.Send(chunked ? chunk : block);
                    }
                    catch (Exception e) when (e is System.Net.Sockets.SocketException or ObjectDisposedException or IOException) { }
                }
                Written.Enqueue(written);
            }
        }

        /// <summary>
        /// Reads the head byte by byte so that no body byte is swallowed with it; Content-Length
        /// then tells exactly how much is left. The request must carry that header, or First
        /// throws.
        /// </summary>
        private static void ReadRequest(System.Net.Sockets.Socket s)
        {
            var seen = new List<byte>();
            var one = new byte[1];
            while (seen.Count < 4 || !seen.TakeLast(4).SequenceEqual("\r\n\r\n"u8.ToArray()))
            {
                if (s.Receive(one) == 0) throw new IOException("request cut");
                seen.Add(one[0]);
            }
            var head = System.Text.Encoding.ASCII.GetString(seen.ToArray());
            var line = head.Split("\r\n").First(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
            long left = long.Parse(line["Content-Length:".Length..].Trim());
            var buffer = new byte[8192];
            while (left > 0)
            {
                int n = s.Receive(buffer, (int)Math.Min(buffer.Length, left), System.Net.Sockets.SocketFlags.None);
                if (n == 0) throw new IOException("body cut");
                left -= n;
            }
        }

        public void Dispose()
        {
            // Stop comes first because Join would otherwise wait on a thread still blocked in
            // accept.
            _listener.Stop();
            _thread.Join(10000);
        }
    }

    /// <summary>
    /// A 200 counts as success after one attempt though its body never completes, while a 500 is
    /// retried up to five times. The upper bound of 32L &lt;&lt; 20 is 32 MiB, far below the
    /// declared 10 GiB.
    /// </summary>
    [Theory]
    [InlineData(200, true, 1, 1)]
    [InlineData(200, false, 1, 1)]
    [InlineData(500, true, 24, 5)]
    public void An_endless_answer_is_read_only_up_to_the_cap_and_the_upload_ends_by_its_status(int status, bool chunked, int code, int attempts)
    {
        using var endless = new EndlessAnswerServer(status, chunked);
        _scenes.UploadImage(_codes.Add, "avatar/me.jpg", "pick/photo.png", endless.Url, 200, 200);
        _c.RunUntil(() => _codes.Count > 0, 60000);
        // The code can arrive before the server notices the last close, so the byte counts need a
        // wait of their own.
        _c.RunUntil(() => endless.Written.Count == attempts, 20000);

        Assert.Equal([code], _codes);
        Assert.Equal(code == 1, File.Exists(_c.SavePath + "avatar/me.jpg"));
        // What was written to a connection the client stopped reading: the cap, what the client's
        // HTTP stack drains before it lets go, and the sockets' buffers; never the answer itself.
        foreach (var written in endless.Written) Assert.InRange(written, 1, 32L << 20);
    }

    [Fact]
    public void The_endpoint_keeps_uploads_inside_its_folder()
    {
        Upload("../../escape.jpg");
        _c.RunUntil(() => _codes.Count > 0);
        Assert.Equal([1], _codes);
        Assert.True(File.Exists(Path.Combine(_server.Root, "escape.jpg")));
        Assert.False(File.Exists(Path.GetFullPath(Path.Combine(_server.Root, "..", "..", "escape.jpg"))));
    }

    [Fact]
    public void A_picked_picture_is_uploaded_and_cancel_or_an_unreadable_pick_give_their_codes()
    {
        var picker = new FixedPicker();
        _c.World.ImagePicker = picker;
        picker.Answer = _c.SavePath + "pick/photo.png";
        StartGallery();
        picker.Answer = null;
        StartGallery();
        File.WriteAllText(_c.SavePath + "pick/broken.png", "no picture");
        picker.Answer = _c.SavePath + "pick/broken.png";
        StartGallery();
        Assert.Equal([1, 14, 4], _codes);
        Assert.Equal(["title:image/*", "title:image/*", "title:image/*"], picker.Asked);

        // Having no picker gives the same code as a cancelled pick, 14.
        _c.World.ImagePicker = null;
        StartGallery();
        Assert.Equal([1, 14, 4, 14], _codes);
    }

    private void StartGallery()
    {
        // Codes pile up over several calls in one test, so the wait is for growth, not for a
        // non-empty list.
        int before = _codes.Count;
        _scenes.UploadImage(_codes.Add, "me.jpg", _server.UploadUrl, 200, 200, "title", -1, "image/*");
        _c.RunUntil(() => _codes.Count > before);
    }

    private sealed class FixedPicker : IImagePicker
    {
        public string? Answer;
        public List<string> Asked { get; } = new();

        public Task<string?> PickAsync(string title, string mime)
        {
            Asked.Add(title + ":" + mime);
            // Answer is read when the pool thread runs, not at the call, so change it only after
            // StartGallery has returned.
            return Task.Run(() => Answer);
        }
    }
}
