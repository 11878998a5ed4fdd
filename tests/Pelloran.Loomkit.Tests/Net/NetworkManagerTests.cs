/*
 * Tests NetworkManager over real loopback sockets and HTTP servers while the test controls time.
 * Socket reading goes on in the background and fills the queue that PendingEvents counts; running
 * a frame hands queued events to the handlers, which Recorder notes in Calls. Two clocks matter:
 * the dt given to a frame moves game time, which the timers follow, and _now moves the engine's
 * clock, which frame budgets are measured with. Keep-alive tests have to advance both. BurstServer
 * and ScriptFramesUntil together play a busy server against slow scripts.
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
    /// Moves only when a test assigns it, because SteppedClock reads it through a closure. Running
    /// frames alone leaves it where it is.
    /// </summary>
    private DateTime _now = new(2026, 1, 1, 12, 0, 0);

    /// <summary>The base manager with its handlers noted, in the order they ran.</summary>
    private sealed class Recorder : NetworkManager
    {
        public readonly List<string> Calls = new();
        /// <summary>Runs for every received frame, after it is noted.</summary>
        public Action<int, byte[]?>? Received;
        /// <summary>Events still waiting when the disconnect handler ran.</summary>
        public int PendingAtDisconnect = -1;
        /// <summary>
        /// Noted before the base handler runs, so Calls keeps the order of the events even if the
        /// base handler sets off more work.
        /// </summary>
        public override void OnConnectCallback(SocketEvent e) { Calls.Add("connect:" + e.param); base.OnConnectCallback(e); }
        public override void OnDisconnect(SocketEvent e) { Calls.Add("disconnect:" + e.param); PendingAtDisconnect = PendingEvents; base.OnDisconnect(e); }
        public override void OnReceiveMessage(int commandId, byte[]? bytes)
        {
            // A null body is noted as -1, which keeps it apart from an empty array: a frame of
            // command 7 without a body reads "receive:7:-1".
            Calls.Add("receive:" + commandId + ":" + (bytes?.Length ?? -1));
            Received?.Invoke(commandId, bytes);
        }
        public TcpClient? Client => _tcpClient;
    }

    /// <summary>The test's wall clock; its timestamps (what frame budgets are measured with) move with it.</summary>
    private sealed class SteppedClock(Func<DateTime> now) : TimeProvider
    {
        /// <summary>
        /// DateTimeOffset accepts an unspecified kind with any offset, whereas a local kind must
        /// match the machine's own offset. With the zone fixed to UTC as well, local time equals
        /// _now on every machine.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(now(), DateTimeKind.Unspecified), TimeSpan.Zero);
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
        /// <summary>
        /// One timestamp unit is one DateTime tick, so moving _now by 1.5 ms is measured as exactly
        /// 15,000 units.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
        public override long GetTimestamp() => now().Ticks;
    }

    public NetworkManagerTests()
    {
        var host = new SceneObject("GameManager");
        _timers = host.AddComponent<TimerManager>();
        _timers.Init();
        _net = host.AddComponent<Recorder>();
        _net.Init();
        _world.Engine.Clock = new SteppedClock(() => _now);
    }

    public void Dispose()
    {
        _net.Dispose();
        _world.Shutdown();
        _peer.Dispose();
        _lines.Dispose();
    }

    private void Frame(float dt = 0.1f) => _world.RunFrame(dt);

    /// <summary>Runs frames until the condition holds; frames are fast, the I/O is real.</summary>
    private void FramesUntil(Func<bool> done, string what) =>
        Assert.True(FrameWait.Until(() => Frame(), done), "timed out waiting for " + what);

    /// <summary>
    /// Returns the server's end of a connection whose connect event has already been handled, so
    /// Calls starts with "connect:1" and later counts build on that. The accept comes first and
    /// runs no frames; the frames after it deliver the event.
    /// </summary>
    private Socket ConnectedPeer(int keepAlive = 0)
    {
        _net.Connect(3, "127.0.0.1", _peer.Port, false, keepAlive, 1, 2);
        var s = _peer.Accept();
        FramesUntil(() => _net.Calls.Contains("connect:1"), "the connect event");
        return s;
    }

    [Fact]
    public void A_burst_of_frames_is_handed_out_in_order_as_many_per_frame_as_the_budget_holds()
    {
        var s = ConnectedPeer();
        // Each frame handled takes 1.5 ms of the clock the budget is measured with.
        _net.Received = (_, _) => _now = _now.AddMilliseconds(1.5);
        s.Send(Enumerable.Range(10, 7).SelectMany(i => RawPeer.Frame(i, 1)).ToArray());
        // All seven frames must be queued before the first world frame runs. Otherwise the number
        // handled per frame would depend on how fast the bytes arrived.
        Assert.True(SpinWait.SpinUntil(() => _net.PendingEvents == 7, 10000));
        var perFrame = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            int before = _net.Calls.Count;
            Frame();
            perFrame.Add(_net.Calls.Count - before);
        }
        // 1.5, 3 and 4.5 ms: the third frame handled ends the budget of 4 ms.
        Assert.Equal([3, 3, 1], perFrame);
        Assert.Equal(["connect:1", .. Enumerable.Range(10, 7).Select(i => "receive:" + i + ":1")], _net.Calls);
    }

    /// <summary>Sends a burst of pushes (command 10, the index as the body) from one thread while another answers keep-alive requests.</summary>
    private sealed class BurstServer : IDisposable
    {
        private readonly Socket _s;
        private readonly object _write = new();
        private readonly Thread _pusher, _answerer;
        public int Answered;

        public BurstServer(Socket s, int pushes, bool closeAfter)
        {
            _s = s;
            _pusher = new Thread(() =>
            {
                try
                {
                    // Whole frames under the lock, so that an answer never lands inside one.
                    for (int i = 0; i < pushes; i += 100)
                    {
                        // Math.Min cuts the last chunk short when the number of pushes is no
                        // multiple of 100. The index is written in the machine's byte order and
                        // read back the same way by BitConverter.ToInt32.
                        var chunk = Enumerable.Range(i, Math.Min(100, pushes - i)).SelectMany(n => RawPeer.Frame(10, BitConverter.GetBytes(n))).ToArray();
                        lock (_write) s.Send(chunk);
                    }
                    // Closes the sending half alone: the client reads the end of the stream, while
                    // the answering thread can go on receiving on the same socket.
                    if (closeAfter) s.Shutdown(SocketShutdown.Send);
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
            }) { IsBackground = true };
            _answerer = new Thread(() =>
            {
                // Seven bytes make up a frame without a body: four of length, one reserved and two
                // of command. Byte 5 is therefore the low byte of the command; 1 asks for a
                // keep-alive answer and command 2 is that answer.
                var request = new byte[7];
                try
                {
                    while (true)
                    {
                        // A receive may return fewer bytes than asked for, so the loop collects
                        // until a whole request is there. Zero bytes mean that the client has
                        // closed, which ends the thread.
                        for (int got = 0; got < 7;)
                        {
                            int n = s.Receive(request, got, 7 - got, SocketFlags.None);
                            if (n == 0) return;
                            got += n;
                        }
                        if (request[5] != 1) continue;
                        lock (_write) s.Send(RawPeer.Frame(2));
                        // Interlocked because the count grows on this thread while the test reads
                        // it from another.
                        Interlocked.Increment(ref Answered);
                    }
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
            }) { IsBackground = true };
            _pusher.Start();
            _answerer.Start();
        }

        /// <summary>
        /// Disposing the socket makes a blocked send or receive throw, which both threads catch, so
        /// the joins can end. Joining before that could wait the full 10 s for each thread.
        /// </summary>
        public void Dispose()
        {
            _s.Dispose();
            _pusher.Join(10000);
            _answerer.Join(10000);
        }
    }

    /// <summary>
    /// Frames of 16 ms while the scripts take 1 ms a pushed frame, until <paramref name="done"/>;
    /// the frames run only while events wait, so the clocks move with the work, not with the machine.
    /// </summary>
    private int ScriptFramesUntil(Func<bool> done, List<int> pushes)
    {
        _net.Received = (command, body) =>
        {
            // Keep-alive replies pass through here too; they cost no clock time and are kept out
            // of the list.
            if (command != 10) return;
            pushes.Add(BitConverter.ToInt32(body));
            _now = _now.AddMilliseconds(1);
        };
        int frames = 0;
        while (!done())
        {
            // Waits without running frames until there is work. The wait can also end because done
            // became true with nothing queued, hence the second check before the clock is moved
            // and a frame is counted.
            Assert.True(SpinWait.SpinUntil(() => _net.PendingEvents > 0 || done(), 10000), "no events came after " + pushes.Count + " pushes; " + string.Join(",", _net.Calls.Where(c => !c.StartsWith("receive:10:"))));
            if (done()) break;
            _now = _now.AddMilliseconds(16);
            Frame(0.016f);
            frames++;
        }
        return frames;
    }

    [Fact]
    public void A_burst_of_20000_pushes_keeps_its_order_and_its_answered_keep_alive_and_drains_in_far_fewer_frames()
    {
        var s = ConnectedPeer(keepAlive: 10);
        using var server = new BurstServer(s, 20_000, closeAfter: false);
        var pushes = new List<int>();
        // A disconnect also ends the loop, so a lost connection fails at the next assertion at
        // once and not after a 10 s wait. About four pushes fit in a frame, which gives some 5,000
        // frames, or 80 s of game time at 16 ms. That is room for about eight keep-alive ticks of
        // 10 s, of which four must be answered.
        int frames = ScriptFramesUntil(() => pushes.Count == 20_000 || _net.Calls.Any(c => c.StartsWith("disconnect")), pushes);

        Assert.DoesNotContain(_net.Calls, c => c.StartsWith("disconnect"));
        Assert.Equal(Enumerable.Range(0, 20_000), pushes);
        Assert.True(_net.Client!.Connected);
        // 1 ms a push and 4 ms a frame: about a quarter of the pushes' count, where one a frame needs all 20,000.
        Assert.InRange(frames, 1, 20_000 / 3);
        // The game's time went on long enough for keep-alive requests to go out and be answered.
        Assert.True(server.Answered >= 4, "answered " + server.Answered);
    }

    [Fact]
    public void A_close_after_a_burst_is_reported_ahead_of_the_frames_still_waiting_and_they_follow_in_order()
    {
        var s = ConnectedPeer(keepAlive: 10);
        using var server = new BurstServer(s, 20_000, closeAfter: true);
        var pushes = new List<int>();
        // Both conditions are needed: the disconnect is expected while pushes are still queued, so
        // stopping at it would leave the rest of the order unchecked.
        ScriptFramesUntil(() => pushes.Count == 20_000 && _net.Calls.Any(c => c.StartsWith("disconnect")), pushes);

        Assert.Equal(["disconnect:4"], _net.Calls.Where(c => c.StartsWith("disconnect")));
        Assert.True(_net.PendingAtDisconnect > 0, "the close waited for the backlog");
        int close = _net.Calls.IndexOf("disconnect:4");
        // Finds at least one push handled after the disconnect; the next line then shows that none
        // was lost or moved.
        Assert.Contains("receive:10:4", _net.Calls.Skip(close));
        Assert.Equal(Enumerable.Range(0, 20_000), pushes);
    }

    [Fact]
    public void Keep_alive_requests_go_out_and_silence_past_six_intervals_closes_with_34_then_reconnect_comes_back()
    {
        var s = ConnectedPeer(keepAlive: 10);
        Assert.NotNull(_timers.GetTimer(NetworkManager.KeepAliveTimerName));

        // Replies every interval keep the connection however long it runs.
        for (int i = 0; i < 8; i++)
        {
            // The clock and game time advance by the same 10 s, one by assignment and the other by
            // 100 frames of 0.1 s. The frames make the timer tick, and the clock shows how long
            // the peer has been silent.
            _now = _now.AddSeconds(10);
            for (int f = 0; f < 100; f++) Frame(); // 10 s of game time: one timer tick
            Assert.Equal(RawPeer.Frame(1), RawPeer.Read(s, 7));
            s.Send(RawPeer.Frame(2));
            FramesUntil(() => _net.Calls.Count(c => c == "receive:2:-1") == i + 1, "the keep-alive reply");
        }
        Assert.True(_net.Client!.Connected);

        // Silence: cut at the first tick after 60 s.
        for (int i = 0; i < 6; i++)
        {
            _now = _now.AddSeconds(10);
            for (int f = 0; f < 100; f++) Frame();
            RawPeer.Read(s, 7);
            Assert.True(_net.Client!.Connected, "cut too early at tick " + i);
        }
        _now = _now.AddSeconds(0.5);
        for (int f = 0; f < 100; f++) Frame();
        FramesUntil(() => _net.Calls.Contains("disconnect:34"), "the time-out");
        Assert.Null(_timers.GetTimer(NetworkManager.KeepAliveTimerName));

        _net.Reconnect();
        // The clock stands still here, so the delay before reconnecting runs on game time. After
        // 19 frames, 1.9 s, no attempt is logged; two more frames reach 2.1 s. Accept runs no
        // frames itself, so the attempt has to be under way before it is called.
        for (int f = 0; f < 19; f++) Frame();
        Assert.Equal(0, _lines.All.Count(l => l.Text.EndsWith("发起重新连接！")));
        Frame();
        Frame();
        var again = _peer.Accept();
        FramesUntil(() => _net.Calls.Count(c => c == "connect:1") == 2, "the reconnect");
        Assert.Equal(1, _lines.All.Count(l => l.Text.EndsWith("发起重新连接！")));
        Assert.NotNull(_timers.GetTimer(NetworkManager.KeepAliveTimerName));
        again.Dispose();
    }

    [Fact]
    public void Keep_alive_zero_adds_no_timer_and_never_times_out()
    {
        ConnectedPeer(keepAlive: 0);
        Assert.Null(_timers.GetTimer(NetworkManager.KeepAliveTimerName));
        // An hour on the clock and 50 s of game time are far past what would matter with an
        // interval of 10 s.
        _now = _now.AddHours(1);
        for (int f = 0; f < 50; f++) Frame(1f);
        Assert.True(_net.Client!.Connected);
    }

    [Fact]
    public void Connect_while_connected_is_refused_and_disconnect_then_connect_reports_nothing_of_the_old_connection()
    {
        var first = ConnectedPeer();
        // The refusal is logged and leaves the first connection in place, so the Disconnect below
        // still has that one to close.
        _net.Connect(4, "127.0.0.1", _peer.Port, false, 0, 0, 0);
        Assert.Contains(_lines.All, l => l.Level == LogLevel.Error && l.Text.EndsWith("NetworkManager Connect Error:当前Socket处于连接状态，不能发起新的连接！"));

        _net.Disconnect();
        _net.SendMessage(1, null); // no client: nothing happens
        _net.Connect(5, "127.0.0.1", _peer.Port, false, 0, 0, 0);
        var second = _peer.Accept();
        Assert.True(RawPeer.SeesClose(first));
        FramesUntil(() => _net.Calls.Count(c => c == "connect:1") == 2, "the second connect");
        second.Send(RawPeer.Frame(7));
        FramesUntil(() => _net.Calls.Contains("receive:7:-1"), "a frame on the new connection");
        // The close asked for by the caller is seen by the peer but gives the manager no
        // disconnect event, even with frames run long after it.
        Assert.DoesNotContain(_net.Calls, c => c.StartsWith("disconnect"));
    }

    [Fact]
    public async Task A_peer_that_floods_is_held_back_so_unhandled_events_stay_bounded()
    {
        var s = ConnectedPeer();
        // One write holds 600 frames of 107 bytes, 7 of header and 100 of body, or 64,200 bytes.
        // The 800 writes come to about 51 MB.
        var frames = Enumerable.Range(0, 600).SelectMany(_ => RawPeer.Frame(1, new byte[100])).ToArray();
        var flood = Task.Run(() =>
        {
            // 50 MB: far more than the socket buffers on both sides hold.
            try { for (int i = 0; i < 800; i++) s.Send(frames); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        });
        // Without frames running nothing is handled; reading stops once the queue is full.
        Assert.True(SpinWait.SpinUntil(() => _net.PendingEvents >= NetworkManager.MaxPendingEvents, 10000));
        // The delay wins the race because the flooding thread is stuck in Send: the client has
        // stopped reading and the socket buffers are full.
        Assert.NotSame(flood, await Task.WhenAny(flood, Task.Delay(500)));
        // The queue may overshoot its limit by what was already read. The bound allows for the
        // 107-byte frames that fit in 3145728 bytes, 29,399 of them, and one more.
        Assert.InRange(_net.PendingEvents, NetworkManager.MaxPendingEvents, NetworkManager.MaxPendingEvents + 3145728 / 107 + 1);
        Assert.True(_net.Client!.Connected);
        // Handling resumes reading: more is handled than the queue held when reading stopped.
        int before = _net.Calls.Count, held = _net.PendingEvents;
        // Handling more events than the queue held shows that new ones were read in the meantime;
        // draining the old queue alone could not reach this count.
        FramesUntil(() => _net.Calls.Count > before + held, "reading to resume");
        // Closing both ends makes the blocked Send throw, which the task catches, so the wait
        // below can finish.
        _net.Disconnect();
        s.Dispose();
        await flood.WaitAsync(TimeSpan.FromSeconds(10));
    }

    [Fact]
    public void An_http_request_retries_then_reports_the_last_error_once()
    {
        using var closed = new ClosedPort();
        int port = closed.Port; // nothing listens there
        var errors = new List<string>();
        byte[]? body = null;
        var url = $"http://127.0.0.1:{port}/x";
        _net.HttpRequest(url, b => body = b, errors.Add, 3);
        FramesUntil(() => errors.Count > 0, "the error callback");
        // Twenty further frames would bring out a second callback or a fourth attempt. Three
        // attempts leave three error lines, and the callback gets the text of the last one.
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
        _net.HttpRequest(failing.Url, _ => called = true, _ => called = true, 0);
        // With a count of 0 the failing request is sent again and the error callback stays silent,
        // so the second request at the server is the sign of a retry.
        FramesUntil(() => failing.Requests.Count >= 2, "a retry");
        _net.Dispose();
        int seen = failing.Requests.Count;
        for (int f = 0; f < 30; f++) Frame();
        // One request may already be on its way when the manager is disposed, so one more than
        // counted is accepted.
        Assert.InRange(failing.Requests.Count, seen, seen + 1);
        Assert.False(called);
    }
}
