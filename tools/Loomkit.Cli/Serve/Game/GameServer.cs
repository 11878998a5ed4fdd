using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Google.Protobuf;

namespace Loomkit.Cli.Serve;

/// <summary>
/// The development game server on loopback: the client's frame (4-byte little-endian length counting
/// the bytes after it, a reserved byte, a 2-byte little-endian command id, the body), keep-alive
/// answers, and the sample's demo commands: login, echo, chat to everyone, and a periodic push
/// (docs/protocol.md). <see cref="Faults"/> can be changed while it runs.
/// </summary>
public sealed class GameServer : IDisposable
{
    /// <summary>The client's receive buffer; a length beyond it can never complete there.</summary>
    public const int ClientReceiveBuffer = 3145728;

    private readonly GameServerOptions _options;
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Keyed by Session.Id and used by several tasks at once. Enumerating Values walks a snapshot,
    /// so a Drop during a broadcast does not disturb the loop.
    /// </summary>
    private readonly ConcurrentDictionary<int, Session> _sessions = new();
    private int _nextSession;
    private int _pushCount;
    private Task? _accepting;
    private Task? _pushing;

    public GameServer(GameServerOptions options)
    {
        _options = options;
        _listener = new TcpListener(IPAddress.Loopback, options.Port);
        Faults = options.Faults;
    }

    /// <summary>
    /// Read anew for each frame, so replacing the object takes effect with the next one; null means
    /// no faults.
    /// </summary>
    public GameFaults? Faults { get; set; }

    /// <summary>
    /// Taken from the bound socket, so a requested port of 0 shows the one the system picked, but
    /// only after Start.
    /// </summary>
    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public int ClientCount => _sessions.Count;

    /// <summary>One line per connection, login and fault; null keeps quiet.</summary>
    public TextWriter? Log { get; set; }

    /// <summary>
    /// Listening begins synchronously, so a port in use throws SocketException to the caller before
    /// either loop runs.
    /// </summary>
    public void Start()
    {
        _listener.Start();
        _accepting = AcceptLoop();
        if (_options.PushSeconds > 0) _pushing = PushLoop();
    }

    /// <summary>
    /// Log is copied once so that clearing it meanwhile cannot cause a null write; the lock keeps
    /// lines from concurrent sessions whole.
    /// </summary>
    private void Note(string line)
    {
        var log = Log;
        if (log == null) return;
        lock (log) log.WriteLine("game server: " + line);
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await _listener.AcceptSocketAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                // Dispose ends the loop this way, through the cancelled token or the stopped
                // listener.
                return;
            }
            // Small frames leave at once instead of being held back by Nagle's algorithm.
            socket.NoDelay = true;
            var session = new Session(Interlocked.Increment(ref _nextSession), socket);
            // Must come before Serve, because Drop disposes a socket just when its session is
            // still in the table.
            _sessions[session.Id] = session;
            Note($"client {session.Id} connected from {socket.RemoteEndPoint}");
            _ = Serve(session);
        }
    }

    /// <summary>
    /// The timer waits first, so the first push comes one full interval after Start. The body is a
    /// 4-byte little-endian counter followed by a server string; the first counter is 01 00 00 00.
    /// </summary>
    private async Task PushLoop()
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(_options.PushSeconds));
        try
        {
            while (await timer.WaitForNextTickAsync(_stop.Token).ConfigureAwait(false))
            {
                int n = Interlocked.Increment(ref _pushCount);
                var body = new List<byte>();
                var count = new byte[4];
                BinaryPrimitives.WriteInt32LittleEndian(count, n);
                body.AddRange(count);
                AddString(body, "server push " + n + " at " + DateTime.Now.ToString("HH:mm:ss"));
                foreach (var s in _sessions.Values) _ = Send(s, GameCommands.Push, body.ToArray());
            }
        }
        catch (OperationCanceledException) { }
    }

    /// <summary>
    /// Finishes handling one frame before reading the next, so a client's replies keep the order of
    /// its requests and a delay fault also holds back reading. However the loop ends, the finally
    /// block drops the session.
    /// </summary>
    private async Task Serve(Session s)
    {
        var header = new byte[4];
        try
        {
            while (true)
            {
                if (!await ReadExactly(s.Socket, header).ConfigureAwait(false)) break;
                int length = BinaryPrimitives.ReadInt32LittleEndian(header);
                // The length counts the reserved byte, the 2-byte command and the body, so 3 means
                // an empty body, and a 1 MiB limit allows lengths up to 1048579. Checking before
                // the allocation keeps negative and huge lengths away from the array.
                if (length < 3 || length - 3 > _options.MaxBodyBytes)
                {
                    Note($"client {s.Id} sent a frame length of {length}; closing");
                    break;
                }
                var rest = new byte[length];
                if (!await ReadExactly(s.Socket, rest).ConfigureAwait(false)) break;
                // Byte 0 of rest is the reserved one and is ignored; the command fills bytes 1 and
                // 2, and the body starts at 3.
                ushort command = BinaryPrimitives.ReadUInt16LittleEndian(rest.AsSpan(1));
                await Handle(s, command, rest.AsMemory(3)).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException)
        {
        }
        finally
        {
            Drop(s);
        }
    }

    /// <summary>
    /// Serve, Send and Dispose may all drop the same session; TryRemove lets one of them through,
    /// so the socket is disposed and the departure logged once.
    /// </summary>
    private void Drop(Session s)
    {
        if (!_sessions.TryRemove(s.Id, out _)) return;
        s.Socket.Dispose();
        Note($"client {s.Id} left");
    }

    /// <summary>
    /// TCP may deliver a frame in pieces, so this receives until the buffer is full. False means
    /// the peer closed, either between frames or inside one.
    /// </summary>
    private static async Task<bool> ReadExactly(Socket socket, Memory<byte> into)
    {
        int got = 0;
        while (got < into.Length)
        {
            int n = await socket.ReceiveAsync(into[got..], SocketFlags.None).ConfigureAwait(false);
            if (n == 0) return false;
            got += n;
        }
        return true;
    }

    private async Task Handle(Session s, ushort command, ReadOnlyMemory<byte> body)
    {
        if (command == _options.KeepAliveRequestId)
        {
            if (Faults?.IgnoreKeepAlive == true) return;
            await Send(s, _options.KeepAliveReplyId, []).ConfigureAwait(false);
            return;
        }
        if (command == GameCommands.LoginRequest)
        {
            await Send(s, GameCommands.LoginReply, Login(s, body)).ConfigureAwait(false);
        }
        else if (command == GameCommands.Echo)
        {
            await Send(s, GameCommands.EchoReply, body.ToArray()).ConfigureAwait(false);
        }
        else if (command == GameCommands.Chat)
        {
            var text = ReadClientString(body.Span);
            var line = new List<byte>();
            AddString(line, s.Name ?? "guest " + s.Id);
            AddString(line, text);
            var broadcast = line.ToArray();
            foreach (var other in _sessions.Values) _ = Send(other, GameCommands.ChatBroadcast, broadcast);
        }
        else
        {
            Note($"client {s.Id} sent unknown command {command} ({body.Length} bytes)");
        }
    }

    /// <summary>Decodes a LoginRequest and answers a LoginReply (result 0: welcome; 1: no account; 2: not a LoginRequest).</summary>
    private byte[] Login(Session s, ReadOnlyMemory<byte> body)
    {
        string account = "";
        int serverId = 0;
        try
        {
            var input = new CodedInputStream(body.ToArray());
            uint tag;
            // ReadTag returns 0 at the end of the input. Number and wire type are matched
            // together, so field 1 or 3 with another type is skipped like an unknown field; a
            // repeated field keeps its last value.
            while ((tag = input.ReadTag()) != 0)
            {
                switch ((WireFormat.GetTagFieldNumber(tag), WireFormat.GetTagWireType(tag)))
                {
                    case (1, WireFormat.WireType.LengthDelimited): account = input.ReadString(); break;
                    case (3, WireFormat.WireType.Varint): serverId = input.ReadInt32(); break;
                    default: input.SkipLastField(); break;
                }
            }
        }
        catch (InvalidProtocolBufferException e)
        {
            Note($"client {s.Id} sent a login that is no LoginRequest: {e.Message}");
            return LoginReply(2, 0, "");
        }
        // A missing account field and an empty one both end here, since the default is the empty
        // string.
        if (account.Length == 0) return LoginReply(1, 0, "");
        s.Name = account;
        // The same account gets the same id in every run, from 100000 to 999999; two accounts can
        // share one.
        long playerId = 100000 + (StableHash(account) % 900000);
        Note($"client {s.Id} logged in as {account} (server {serverId}, player {playerId})");
        return LoginReply(0, playerId, account);
    }

    /// <summary>
    /// Writes the protobuf fields by hand and leaves out zero and empty values, as proto3 does. A
    /// refusal with result 1 is therefore just the bytes 08 01.
    /// </summary>
    internal static byte[] LoginReply(int result, long playerId, string nickname)
    {
        using var memory = new MemoryStream();
        var output = new CodedOutputStream(memory);
        if (result != 0) { output.WriteTag(1, WireFormat.WireType.Varint); output.WriteInt32(result); }
        if (playerId != 0) { output.WriteTag(2, WireFormat.WireType.Varint); output.WriteInt64(playerId); }
        if (nickname.Length > 0) { output.WriteTag(3, WireFormat.WireType.LengthDelimited); output.WriteString(nickname); }
        // The output stream buffers, so without this the array would lack the last bytes.
        output.Flush();
        return memory.ToArray();
    }

    /// <summary>
    /// 64-bit FNV-1a over the UTF-8 bytes, since string.GetHashCode varies between processes. The
    /// product is expected to wrap; the shift clears the top bit, so the result is never negative.
    /// </summary>
    private static long StableHash(string text)
    {
        ulong h = 14695981039346656037;
        foreach (var b in Encoding.UTF8.GetBytes(text)) h = (h ^ b) * 1099511628211;
        return (long)(h >> 1);
    }

    /// <summary>A client string: 2-byte little-endian length, then UTF-8 (what the client's WriteString writes).</summary>
    private static string ReadClientString(ReadOnlySpan<byte> body)
    {
        if (body.Length < 2) return "";
        // Clamps the announced length to what is there: a prefix of 10 with 5 bytes after it
        // yields those 5 instead of an exception from Slice.
        int len = Math.Min(BinaryPrimitives.ReadUInt16LittleEndian(body), body.Length - 2);
        return Encoding.UTF8.GetString(body.Slice(2, len));
    }

    /// <summary>A server string: 2-byte big-endian length, then UTF-8 (what the client's ReadString reads).</summary>
    private static void AddString(List<byte> into, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        // The prefix has 16 bits, so longer text is cut to 65535 bytes. A length of 300 is written
        // as 01 2C.
        int len = Math.Min(bytes.Length, ushort.MaxValue);
        into.Add((byte)(len >> 8));
        into.Add((byte)len);
        into.AddRange(bytes.AsSpan(0, len).ToArray());
    }

    /// <summary>
    /// Byte 4, the reserved one, stays 0. A 2-byte body gives a 9-byte array whose length field is
    /// 5, because the field does not count its own 4 bytes.
    /// </summary>
    public static byte[] Frame(ushort command, ReadOnlySpan<byte> body)
    {
        var frame = new byte[7 + body.Length];
        BinaryPrimitives.WriteInt32LittleEndian(frame, body.Length + 3);
        BinaryPrimitives.WriteUInt16LittleEndian(frame.AsSpan(5), command);
        body.CopyTo(frame.AsSpan(7));
        return frame;
    }

    private async Task Send(Session s, ushort command, byte[] body)
    {
        // Read once, so one frame sees a single set of faults even if the property changes during
        // the delay.
        var faults = Faults;
        var frame = Frame(command, body);
        if (faults?.ShortLength == true) BinaryPrimitives.WriteInt32LittleEndian(frame, 2);
        // Overwrites just the length field; the real body still follows. With both length faults
        // set, this one wins. Adding the field's own 4 bytes, the announced frame is 3145732
        // bytes, 4 more than the buffer.
        if (faults?.OversizeLength == true) BinaryPrimitives.WriteInt32LittleEndian(frame, ClientReceiveBuffer);
        try
        {
            if (faults?.DelayMs > 0) await Task.Delay(faults.DelayMs, _stop.Token).ConfigureAwait(false);
            // Replies, chat and pushes for one client come from different tasks, and a frame may
            // take several sends, so the lock keeps its bytes together. The delay comes before it,
            // so a delayed frame does not block others.
            await s.WriteLock.WaitAsync(_stop.Token).ConfigureAwait(false);
            try
            {
                if (faults?.CloseMidFrame == true)
                {
                    // A frame with an empty body has 7 bytes and is cut to 3, inside the length
                    // field.
                    await s.Socket.SendAsync(frame.AsMemory(0, Math.Max(1, frame.Length / 2)), SocketFlags.None).ConfigureAwait(false);
                    Note($"client {s.Id}: closing in the middle of a frame (fault)");
                    s.Socket.Shutdown(SocketShutdown.Both);
                    Drop(s);
                    return;
                }
                if (faults?.ByteAtATime == true)
                {
                    for (int i = 0; i < frame.Length; i++)
                        await s.Socket.SendAsync(frame.AsMemory(i, 1), SocketFlags.None).ConfigureAwait(false);
                    return;
                }
                int sent = 0;
                while (sent < frame.Length)
                    sent += await s.Socket.SendAsync(frame.AsMemory(sent), SocketFlags.None).ConfigureAwait(false);
            }
            finally
            {
                s.WriteLock.Release();
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException)
        {
            // Push and chat discard the returned task, so a broken connection has to be dealt with
            // here.
            Drop(s);
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        // Serve's receives take no cancellation token; disposing their sockets is what ends them.
        foreach (var s in _sessions.Values) Drop(s);
        // OfType drops the null of a loop that was never started. Serve tasks are not waited for.
        try { Task.WaitAll(new[] { _accepting, _pushing }.OfType<Task>().ToArray(), TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
    }

    private sealed class Session(int id, Socket socket)
    {
        public int Id { get; } = id;
        public Socket Socket { get; } = socket;
        /// <summary>
        /// A semaphore rather than a lock statement, because it is held across awaits.
        /// </summary>
        public SemaphoreSlim WriteLock { get; } = new(1, 1);
        /// <summary>
        /// Null until a login succeeds; chat then shows "guest" and the session id.
        /// </summary>
        public string? Name { get; set; }
    }
}
