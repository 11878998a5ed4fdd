/*
 * Provides the server side and the event side of the socket tests. RawPeer accepts real
 * connections and leaves reading and writing to the test, with static helpers that build a frame,
 * read an exact number of bytes and wait for a close. EventSink is passed to a client as its
 * callback and turns pushed events into a queue the test can block on. Waits end after ten seconds
 * by default, so a broken client fails a test instead of hanging it.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Pelloran.Loomkit.Tests.Net;

/// <summary>A loopback listener on an ephemeral port whose accepted sockets a test drives byte by byte.</summary>
internal sealed class RawPeer : IDisposable
{
    private readonly Socket _listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly List<Socket> _accepted = new();

    public RawPeer()
    {
        // Port 0 lets the system choose a free one. Listening starts here, so a client can connect
        // before the test calls Accept.
        _listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _listener.Listen();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndPoint!).Port;

    public Socket Accept()
    {
        var task = _listener.AcceptAsync();
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), "no connection came");
        var s = task.Result;
        // Sends small writes at once, which matters to tests that split a frame into single bytes.
        s.NoDelay = true;
        lock (_accepted) _accepted.Add(s);
        return s;
    }

    /// <summary>
    /// A stream may deliver fewer bytes than asked for, so this loops until n have come.
    /// </summary>
    public static byte[] Read(Socket s, int n)
    {
        var b = new byte[n];
        s.ReceiveTimeout = 10000;
        int got = 0;
        while (got < n)
        {
            int r = s.Receive(b, got, n - got, SocketFlags.None);
            if (r == 0) throw new EndOfStreamException($"peer closed after {got} of {n} bytes");
            got += r;
        }
        return b;
    }

    /// <summary>True once the other side has closed (a read of 0 bytes).</summary>
    public static bool SeesClose(Socket s)
    {
        // Data still unread is discarded on the way. A reset counts as a close too, while a
        // time-out gives false.
        s.ReceiveTimeout = 10000;
        var b = new byte[4096];
        try
        {
            while (true) if (s.Receive(b) == 0) return true;
        }
        catch (SocketException e) { return e.SocketErrorCode == SocketError.ConnectionReset; }
    }

    /// <summary>
    /// The length counts the body plus three: a reserved zero byte and the command, low byte first.
    /// Frame(0x0201, 9) gives 4, 0, 0, 0, 0, 1, 2, 9.
    /// </summary>
    public static byte[] Frame(int commandId, params byte[] body)
    {
        var f = new byte[7 + body.Length];
        BitConverter.TryWriteBytes(f.AsSpan(0, 4), body.Length + 3);
        f[5] = (byte)commandId;
        f[6] = (byte)(commandId >> 8);
        body.CopyTo(f, 7);
        return f;
    }

    public void Dispose()
    {
        _listener.Dispose();
        lock (_accepted) foreach (var s in _accepted) s.Dispose();
    }
}

/// <summary>Collects a client's events and waits for them.</summary>
internal sealed class EventSink
{
    private readonly BlockingCollection<SocketEvent> _events = new();

    public void Push(SocketEvent e) => _events.Add(e);

    public SocketEvent Next(double seconds = 10)
    {
        Assert.True(_events.TryTake(out var e, TimeSpan.FromSeconds(seconds)), "no socket event came");
        return e!;
    }

    public int Count => _events.Count;
}
