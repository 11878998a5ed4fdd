/*
 * Measures the receive rate, allocation and round-trip time of the framed TcpClient against bare
 * sockets over loopback. For each body size one byte stream is built beforehand; Ours and Plain
 * each open a listener, have Feed send the stream from its own thread, and time the reading of its
 * frames. Echo then uses a single server thread that answers the framed client first and a bare
 * socket second.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Pelloran.Loomkit;
using TcpClient = Pelloran.Loomkit.TcpClient;

// Receive path and echo round trip of the framed client against a plain socket loop that reads
// and cuts the same byte stream (copying each body out, as the client does), in the same run.
// Run: dotnet run -c Release --project bench/Net [-- --rounds N]

int rounds = args.Length > 1 && args[0] == "--rounds" ? int.Parse(args[1]) : 3;
const int BufferSize = NetworkManager.ReceiveBufferSize;

Console.WriteLine($"receive path, {rounds} rounds, best round shown");
Console.WriteLine("plain: the floor, cutting frames and copying bodies; plain+event: the same, also making the event record ours hands on per frame");
Console.WriteLine("body      frames   ours frames/s   plain frames/s   ratio   plain+event frames/s   ratio   ours B/frame (body array)   plain B/frame");
foreach (var (body, count) in new[] { (64, 2_000_000), (4096, 200_000), (65536, 15_000) })
{
    // The whole stream is one array: 71 bytes times 2,000,000 is 142 MB, and 65,543 times 15,000
    // is 983 MB. Larger counts must keep the product within an int and the array size limit.
    var stream = Stream(body, count);
    double oursBest = 0, plainBest = 0, eventBest = 0;
    double oursAlloc = double.MaxValue, plainAlloc = double.MaxValue;
    for (int r = 0; r < rounds; r++)
    {
        var (f1, a1) = Ours(stream, count);
        var (f2, a2) = Plain(stream, count, false);
        var (f3, _) = Plain(stream, count, true);
        // Each column keeps its own best, so a ratio may combine figures from different rounds.
        eventBest = Math.Max(eventBest, f3);
        oursBest = Math.Max(oursBest, f1);
        plainBest = Math.Max(plainBest, f2);
        oursAlloc = Math.Min(oursAlloc, a1);
        plainAlloc = Math.Min(plainAlloc, a2);
    }
    Console.WriteLine($"{body,6} B {count,9} {oursBest,15:N0} {plainBest,16:N0} {oursBest / plainBest,7:F2} {eventBest,22:N0} {oursBest / eventBest,7:F2} {oursAlloc,12:N0} ({BodyArrayBytes(body)}) {plainAlloc,18:N0}");
}

Console.WriteLine();
Console.WriteLine("echo round trip (64-byte body, 5,000 round trips, median)");
var (oursRtt, plainRtt) = Echo(64, 5000);
Console.WriteLine($"ours {oursRtt:F1} µs   plain {plainRtt:F1} µs   ratio {oursRtt / plainRtt:F2}");

// On a 64-bit runtime a byte array takes 24 bytes plus its data rounded up to a multiple of 8: 64
// gives 88.
static long BodyArrayBytes(int body) => 24 + ((body + 7) & ~7);

// The first four bytes hold the length of what follows the fifth byte's start, 3 + body; byte 4
// stays zero, the command is at 5 and the body at 7. A 64-byte body makes a 71-byte frame whose
// length field says 67.
static byte[] Frame(ushort command, int body)
{
    var f = new byte[7 + body];
    BinaryPrimitives.WriteInt32LittleEndian(f, body + 3);
    BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(5), command);
    for (int i = 0; i < body; i++) f[7 + i] = (byte)i;
    return f;
}

static byte[] Stream(int body, int count)
{
    var one = Frame(42, body);
    var all = new byte[one.Length * count];
    for (int i = 0; i < count; i++) one.CopyTo(all, i * one.Length);
    return all;
}

static (Socket listener, int port) Listen()
{
    var l = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    // Port 0 lets the system pick a free one, which is read back below.
    l.Bind(new IPEndPoint(IPAddress.Loopback, 0));
    l.Listen();
    return (l, ((IPEndPoint)l.LocalEndPoint!).Port);
}

static Thread Feed(Socket listener, byte[] stream)
{
    var t = new Thread(() =>
    {
        using var s = listener.Accept();
        s.NoDelay = true;
        for (int sent = 0; sent < stream.Length;)
            sent += s.Send(stream, sent, Math.Min(1 << 20, stream.Length - sent), SocketFlags.None);
        // Signals the end of the stream, then reads until the peer closes. Callers therefore close
        // their socket before joining this thread.
        s.Shutdown(SocketShutdown.Send);
        var b = new byte[16];
        while (s.Receive(b) > 0) { }
    });
    t.Start();
    return t;
}

static (double framesPerSecond, double bytesPerFrame) Ours(byte[] stream, int count)
{
    var (listener, port) = Listen();
    using var _ = listener;
    int received = 0;
    using var done = new ManualResetEventSlim();
    using var connected = new ManualResetEventSlim();
    using var client = new TcpClient(1, BufferSize, e =>
    {
        if (e.msgType == SocketEventType.Connect) { connected.Set(); return; }
        if (e.msgType == SocketEventType.Receive && Interlocked.Increment(ref received) == count) done.Set();
    });
    var feeder = Feed(listener, stream);
    GC.Collect();
    // Counts the whole process, since the client's work may run on other threads; the feeder's own
    // allocations are included too.
    long before = GC.GetTotalAllocatedBytes(true);
    var clock = Stopwatch.StartNew();
    client.Connect("127.0.0.1", port);
    connected.Wait();
    done.Wait();
    clock.Stop();
    long allocated = GC.GetTotalAllocatedBytes(true) - before;
    client.Dispose();
    feeder.Join();
    return (count / clock.Elapsed.TotalSeconds, (double)allocated / count);
}

static (double framesPerSecond, double bytesPerFrame) Plain(byte[] stream, int count, bool withEvent)
{
    var (listener, port) = Listen();
    using var _ = listener;
    var feeder = Feed(listener, stream);
    GC.Collect();
    long before = GC.GetTotalAllocatedBytes(true);
    var clock = Stopwatch.StartNew();
    using var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true, ReceiveBufferSize = BufferSize };
    s.Connect(IPAddress.Loopback, port);
    // Has to hold the largest whole frame, 65,543 bytes here: a full buffer without a complete
    // frame would leave no room to receive, and the loop would stop.
    var buffer = new byte[BufferSize];
    int received = 0;
    Action<SocketEvent> handOn = e => Interlocked.Increment(ref received);
    int have = 0, frames = 0;
    long sink = 0;
    while (frames < count)
    {
        int n = s.Receive(buffer, have, buffer.Length - have, SocketFlags.None);
        if (n == 0) break;
        have += n;
        int at = 0;
        while (have - at >= 7)
        {
            int body = BinaryPrimitives.ReadInt32LittleEndian(buffer.AsSpan(at)) - 3;
            // An incomplete frame waits for more data. With 100 bytes of 71-byte frames, one is
            // cut and 29 remain; they hold a header but only 22 of 64 body bytes, so they move to
            // the front of the buffer.
            if (have - at - 7 < body) break;
            var copy = buffer.AsSpan(at + 7, body).ToArray();
            int command = BinaryPrimitives.ReadInt16LittleEndian(buffer.AsSpan(at + 5));
            if (withEvent) handOn(new SocketEvent { socketId = 1, msgType = SocketEventType.Receive, param = command, data = copy });
            else sink += copy.Length + command;
            at += 7 + body;
            frames++;
        }
        Buffer.BlockCopy(buffer, at, buffer, 0, have - at);
        have -= at;
    }
    clock.Stop();
    long allocated = GC.GetTotalAllocatedBytes(true) - before;
    s.Dispose();
    feeder.Join();
    // Uses the sum, so that the work feeding it cannot be dropped as dead code.
    GC.KeepAlive(sink);
    return (frames / clock.Elapsed.TotalSeconds, (double)allocated / count);
}

static (double oursMicros, double plainMicros) Echo(int body, int trips)
{
    var (listener, port) = Listen();
    using var _ = listener;
    var echo = new Thread(() =>
    {
        // Serves two connections in turn, so the framed client must be disposed before the bare
        // socket gets any answer.
        for (int c = 0; c < 2; c++)
        {
            using var s = listener.Accept();
            s.NoDelay = true;
            var head = new byte[7];
            var b = new byte[1 << 16];
            try
            {
                while (true)
                {
                    if (!ReadExactly(s, head, 7)) break;
                    int len = BinaryPrimitives.ReadInt32LittleEndian(head) - 3;
                    if (!ReadExactly(s, b, len)) break;
                    s.Send(head);
                    s.Send(b, 0, len, SocketFlags.None);
                }
            }
            catch (SocketException) { }
        }
    });
    echo.Start();
    var payload = new byte[body];
    var times = new double[trips];

    using var got = new SemaphoreSlim(0);
    using var client = new TcpClient(1, BufferSize, e => got.Release());
    client.Connect("127.0.0.1", port);
    // Takes the release made by the connect event, so that each later wait matches a reply.
    got.Wait();
    for (int i = 0; i < trips; i++)
    {
        long t0 = Stopwatch.GetTimestamp();
        client.SendMessage(7, payload);
        got.Wait();
        times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
    }
    client.Dispose();
    Array.Sort(times);
    // The median, read before the second loop reuses the array.
    double ours = times[trips / 2];

    using var plain = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
    plain.Connect(IPAddress.Loopback, port);
    var frame = Frame(7, body);
    var reply = new byte[frame.Length];
    for (int i = 0; i < trips; i++)
    {
        long t0 = Stopwatch.GetTimestamp();
        plain.Send(frame);
        ReadExactly(plain, reply, reply.Length);
        times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
    }
    plain.Dispose();
    echo.Join();
    Array.Sort(times);
    return (ours, times[trips / 2]);
}

// Receive may return fewer bytes than asked, so this repeats until n have arrived. It returns
// false if the peer closes first, and true at once when n is 0, as for an empty body.
static bool ReadExactly(Socket s, byte[] into, int n)
{
    int got = 0;
    while (got < n)
    {
        int r = s.Receive(into, got, n - got, SocketFlags.None);
        if (r == 0) return false;
        got += r;
    }
    return true;
}
