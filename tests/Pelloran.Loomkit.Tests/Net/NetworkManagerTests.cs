/*
 * Runs NetworkManager against a real loopback peer while the test controls both of its clocks.
 * Socket events pile up outside the frames and are handed out by them, and Recorder notes each
 * handler call so that tests can compare the order. Game time advances by the dt of each frame and
 * drives the timers, while the engine clock reads _now and measures silence. Keep-alive tests
 * therefore have to move both. FramesUntil bridges to the real I/O, with a limit in real seconds.
 */
using Pelloran.TestSupport;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests.Net;

public sealed class NetworkManagerTests : IDisposable
{
    private readonly World _world = new();
    private readonly RawPeer _peer = new();
    private readonly Recorder _net;
    private readonly TimerManager _timers;
    private readonly ConsoleLines _lines = new();
    /// <summary>
    /// TestClock reads this field through a lambda, so an assignment takes effect at once, and time
    /// stands still until a test moves it.
    /// </summary>
    private DateTime _now = new(2026, 1, 1, 12, 0, 0);

    /// <summary>The base manager with its handlers noted, in the order they ran.</summary>
    private sealed class Recorder : NetworkManager
    {
        public readonly List<string> Calls = new();
        public override void OnConnectCallback(SocketEvent e) { Calls.Add("connect:" + e.param); base.OnConnectCallback(e); }
        public override void OnDisconnect(SocketEvent e) { Calls.Add("disconnect:" + e.param); base.OnDisconnect(e); }
        /// <summary>
        /// Skips the base method, so nothing but the note happens. A null body is noted as -1,
        /// which keeps it apart from an empty array, noted as 0.
        /// </summary>
        public override void OnReceiveMessage(int commandId, byte[]? bytes) => Calls.Add("receive:" + commandId + ":" + (bytes?.Length ?? -1));
        /// <summary>
        /// Gives the tests the inherited client, so that they can check the connection itself and
        /// not just the events.
        /// </summary>
        public TcpClient? Client => _tcpClient;
    }

    public NetworkManagerTests()
    {
        var host = new SceneObject("GameManager");
        _timers = host.AddComponent<TimerManager>();
        _timers.Init();
        _net = host.AddComponent<Recorder>();
        _net.Init();
        _world.Engine.Clock = new TestClock(() => _now);
    }

    public void Dispose()
    {
        // The last test has disposed the manager already, so a second Dispose must do no harm.
        _net.Dispose();
        _world.Shutdown();
        _peer.Dispose();
        _lines.Dispose();
    }

    /// <summary>
    /// With the default of 0.1 s, 100 frames make the ten seconds of one keep-alive interval.
    /// </summary>
    private void Frame(float dt = 0.1f) => _world.RunFrame(dt);

    /// <summary>Runs frames until the condition holds; frames are fast, the I/O is real.</summary>
    private void FramesUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed.TotalSeconds < 10, "timed out waiting for " + what);
            Frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Returns the server's socket once the connect event has been handled, so Calls starts with
    /// "connect:1". With keep-alive on, the client sends command 1 at each interval and the tests
    /// answer with command 2.
    /// </summary>
    private Socket ConnectedPeer(int keepAlive = 0)
    {
        _net.Connect(3, "127.0.0.1", _peer.Port, false, keepAlive, 1, 2);
        var s = _peer.Accept();
        FramesUntil(() => _net.Calls.Contains("connect:1"), "the connect event");
        return s;
    }

    [Fact]
    public void A_burst_of_frames_is_handed_out_one_per_frame()
    {
        var s = ConnectedPeer();
        s.Send(Enumerable.Range(10, 5).SelectMany(i => RawPeer.Frame(i, 1)).ToArray());
        // No frame runs during this wait, so all five events are queued before the first is handed
        // out.
        Assert.True(SpinWait.SpinUntil(() => _net.PendingEvents == 5, 10000));
        for (int i = 0; i < 5; i++)
        {
            Frame();
            // The connect note plus i + 1 received frames: 2 after the first frame, 6 after the
            // fifth.
            Assert.Equal(2 + i, _net.Calls.Count);
        }
        Assert.Equal(["connect:1", "receive:10:1", "receive:11:1", "receive:12:1", "receive:13:1", "receive:14:1"], _net.Calls);
    }

    [Fact]
    public void Keep_alive_requests_go_out_and_silence_past_six_intervals_closes_with_34_then_reconnect_comes_back()
    {
        var s = ConnectedPeer(keepAlive: 10);
        Assert.NotNull(_timers.GetTimer(NetworkManager.KeepAliveTimerName));

        // Replies every interval keep the connection however long it runs.
        for (int i = 0; i < 8; i++)
        {
            _now = _now.AddSeconds(10);
            for (int f = 0; f < 100; f++) Frame(); // 10 s of game time: one timer tick
            Assert.Equal(RawPeer.Frame(1), RawPeer.Read(s, 7));
            s.Send(RawPeer.Frame(2));
            // Waiting for the reply before the clock moves again keeps the silence within one
            // interval.
            FramesUntil(() => _net.Calls.Count(c => c == "receive:2:-1") == i + 1, "the keep-alive reply");
        }
        Assert.True(_net.Client!.Connected);

        // Silence: cut at the first tick after 60 s.
        for (int i = 0; i < 6; i++)
        {
            // Six steps bring the silence to exactly 60 s, and the connection must still stand
            // then, so the limit itself is allowed.
            _now = _now.AddSeconds(10);
            for (int f = 0; f < 100; f++) Frame();
            RawPeer.Read(s, 7);
            Assert.True(_net.Client!.Connected, "cut too early at tick " + i);
        }
        // This makes 60.5 s of silence. The check runs with the keep-alive timer, so another ten
        // seconds of game time must pass before it notices.
        _now = _now.AddSeconds(0.5);
        for (int f = 0; f < 100; f++) Frame();
        FramesUntil(() => _net.Calls.Contains("disconnect:34"), "the time-out");
        Assert.Null(_timers.GetTimer(NetworkManager.KeepAliveTimerName));

        _net.Reconnect();
        // The reconnect waits about two seconds of game time: nothing after 19 frames, or 1.9 s.
        // Two more frames then pass the mark with room for rounding in the summed floats.
        for (int f = 0; f < 19; f++) Frame();
        Assert.Equal(0, _lines.All.Count(l => l.Text.EndsWith("发起重新连接！")));
        Frame();
        Frame();
        var again = _peer.Accept();
        FramesUntil(() => _net.Calls.Count(c => c == "connect:1") == 2, "the reconnect");
        Assert.Equal(1, _lines.All.Count(l => l.Text.EndsWith("发起重新连接！")));
        // The reconnect uses the earlier settings again, keep-alive included.
        Assert.NotNull(_timers.GetTimer(NetworkManager.KeepAliveTimerName));
        again.Dispose();
    }

    [Fact]
    public void Keep_alive_zero_adds_no_timer_and_never_times_out()
    {
        ConnectedPeer(keepAlive: 0);
        Assert.Null(_timers.GetTimer(NetworkManager.KeepAliveTimerName));
        // An hour on the clock and 50 s of game time would both exceed any limit the previous test
        // relies on for its ticks.
        _now = _now.AddHours(1);
        for (int f = 0; f < 50; f++) Frame(1f);
        Assert.True(_net.Client!.Connected);
    }

    [Fact]
    public void Connect_while_connected_is_refused_and_disconnect_then_connect_reports_nothing_of_the_old_connection()
    {
        var first = ConnectedPeer();
        _net.Connect(4, "127.0.0.1", _peer.Port, false, 0, 0, 0);
        Assert.Contains(_lines.All, l => l.Level == LogLevel.Error && l.Text.EndsWith("NetworkManager Connect Error:当前Socket处于连接状态，不能发起新的连接！"));

        _net.Disconnect();
        _net.SendMessage(1, null); // no client: nothing happens
        // No frame runs between the disconnect and this connect, so a leftover event of the old
        // connection would show up among the notes of the new one.
        _net.Connect(5, "127.0.0.1", _peer.Port, false, 0, 0, 0);
        var second = _peer.Accept();
        Assert.True(RawPeer.SeesClose(first));
        FramesUntil(() => _net.Calls.Count(c => c == "connect:1") == 2, "the second connect");
        second.Send(RawPeer.Frame(7));
        FramesUntil(() => _net.Calls.Contains("receive:7:-1"), "a frame on the new connection");
        Assert.DoesNotContain(_net.Calls, c => c.StartsWith("disconnect"));
    }

    [Fact]
    public void A_peer_that_floods_is_held_back_so_unhandled_events_stay_bounded()
    {
        var s = ConnectedPeer();
        // 600 frames of 107 bytes, a 7-byte header and 100 bytes of body, make 64,200 bytes per
        // send.
        var frames = Enumerable.Range(0, 600).SelectMany(_ => RawPeer.Frame(1, new byte[100])).ToArray();
        var flood = Task.Run(() =>
        {
            // 50 MB: far more than the socket buffers on both sides hold.
            try { for (int i = 0; i < 800; i++) s.Send(frames); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        });
        // Without frames running nothing is handled; reading stops once the queue is full.
        Assert.True(SpinWait.SpinUntil(() => _net.PendingEvents >= NetworkManager.MaxPendingEvents, 10000));
        Assert.False(flood.Wait(500), "the flood should be held back by TCP");
        // The count may overshoot the limit, as frames already read still become events. The
        // integer division gives 29399, the number of 107-byte frames that fit in 3145728 bytes.
        Assert.InRange(_net.PendingEvents, NetworkManager.MaxPendingEvents, NetworkManager.MaxPendingEvents + 3145728 / 107 + 1);
        Assert.True(_net.Client!.Connected);
        // Handling resumes reading.
        int before = _net.Calls.Count;
        // One event leaves the queue per frame, and it held at least this many, so the number of
        // notes is exact.
        for (int i = 0; i < NetworkManager.MaxPendingEvents; i++) Frame(0.001f);
        Assert.Equal(before + NetworkManager.MaxPendingEvents, _net.Calls.Count);
        // Closing both ends makes a blocked Send fail. The task swallows that exception and ends,
        // which the last line waits for.
        _net.Disconnect();
        s.Dispose();
        Assert.True(flood.Wait(10000));
    }

    [Fact]
    public void An_http_request_retries_then_reports_the_last_error_once()
    {
        int port = Tools.FreePort(); // nothing listens there
        var errors = new List<string>();
        byte[]? body = null;
        var url = $"http://127.0.0.1:{port}/x";
        _net.HttpRequest(url, b => body = b, errors.Add, 3);
        FramesUntil(() => errors.Count > 0, "the error callback");
        // Two more seconds of game time would bring out a second report. The 3 passed above counts
        // attempts, and each of them logs a line.
        for (int f = 0; f < 20; f++) Frame();
        Assert.Single(errors);
        Assert.Null(body);
        var lines = _lines.All.Where(l => l.Level == LogLevel.Error && l.Text.Contains("DoHttpRequest Error:" + url + "   ")).ToList();
        Assert.Equal(3, lines.Count);
        Assert.EndsWith(errors[0], lines[^1].Text);
    }

    [Fact]
    public void An_http_request_hands_over_the_body_and_stops_when_the_manager_does()
    {
        using var server = new Pelloran.TestSupport.TinyHttpServer(_ => (200, "OK", [1, 2, 3]));
        byte[]? body = null;
        _net.HttpRequest(server.Url, b => body = b, null, 0);
        FramesUntil(() => body != null, "the body");
        Assert.Equal(new byte[] { 1, 2, 3 }, body);

        using var failing = new Pelloran.TestSupport.TinyHttpServer(_ => (500, "Oops", []));
        bool called = false;
        // With 0 the request is repeated after a failure without calling the error function.
        _net.HttpRequest(failing.Url, _ => called = true, _ => called = true, 0);
        FramesUntil(() => failing.Requests.Count >= 2, "a retry");
        _net.Dispose();
        int seen = failing.Requests.Count;
        for (int f = 0; f < 30; f++) Frame();
        // One request may have been under way when the manager was disposed, so one more is
        // tolerated.
        Assert.InRange(failing.Requests.Count, seen, seen + 1);
        Assert.False(called);
    }
}
