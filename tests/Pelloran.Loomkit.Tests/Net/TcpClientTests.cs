/*
 * Tests TcpClient directly, without a manager or frames: the client pushes its events into an
 * EventSink, and the tests take them out one by one and compare type, code and text. RawPeer is
 * the server side and builds the raw frames. The client gets a receive buffer of just 64 bytes, so
 * that full buffers, split frames and oversized lengths come up with small data. Most tests start
 * from Connected, which takes the connect event off the sink first. The rest cover the send queue,
 * closing, reconnecting and the choice of address.
 */
using Pelloran.Engine;
using System.Net.Sockets;
using System.Text;

namespace Pelloran.Loomkit.Tests.Net;

public sealed class TcpClientTests : IDisposable
{
    // The client's warning lines stay in this world, away from the tests beside it.
    private readonly World _world = new();
    private readonly RawPeer _peer = new();
    private readonly EventSink _events = new();
    private readonly TcpClient _client;

    public TcpClientTests()
    {
        // Socket id 7 comes back in the events. A buffer of 64 bytes holds a 7-byte header and a
        // body of up to 57 bytes.
        _client = new TcpClient(7, 64, _events.Push);
    }

    public void Dispose()
    {
        _client.Dispose();
        _peer.Dispose();
        _world.Shutdown();
    }

    /// <summary>
    /// Takes the connect event off the sink, so the next event a test reads belongs to what the
    /// test itself did.
    /// </summary>
    private Socket Connected()
    {
        _client.Connect("127.0.0.1", _peer.Port);
        var s = _peer.Accept();
        var e = _events.Next();
        Assert.Equal((SocketEventType.Connect, 1, 7, "Socket连接成功！127.0.0.1:" + _peer.Port), (e.msgType, e.param, e.socketId, e.msgtext));
        Assert.True(_client.Connected);
        return s;
    }

    private SocketEvent Received()
    {
        var e = _events.Next();
        Assert.Equal(SocketEventType.Receive, e.msgType);
        return e;
    }

    [Fact]
    public void Frames_go_out_with_length_reserved_byte_and_little_endian_command()
    {
        var s = Connected();
        _client.SendMessage(0x0102, null);
        _client.SendMessage(0xFFFF, [0xAA, 0xBB]);
        // The length counts the reserved byte, the two command bytes and the body, but not its own
        // four bytes: 3 for an empty body, 5 for two bytes.
        Assert.Equal(new byte[] { 3, 0, 0, 0, 0, 2, 1 }, RawPeer.Read(s, 7));
        Assert.Equal(new byte[] { 5, 0, 0, 0, 0, 0xFF, 0xFF, 0xAA, 0xBB }, RawPeer.Read(s, 9));
        // This overload sends the bytes as they are, with no header in front.
        _client.SendMessage([1, 2, 3]);
        Assert.Equal(new byte[] { 1, 2, 3 }, RawPeer.Read(s, 3));
    }

    [Fact]
    public void Received_frames_are_cut_out_whole_however_the_bytes_arrive()
    {
        var s = Connected();
        // Two frames in one write, the second with an empty body and a command id of 0xFFFF.
        s.Send([.. RawPeer.Frame(0x0201, 1, 2, 3), .. RawPeer.Frame(0xFFFF)]);
        var a = Received();
        Assert.Equal(0x0201, a.param);
        Assert.Equal(new byte[] { 1, 2, 3 }, a.data);
        var b = Received();
        // A received command is read as a signed 16-bit number, so 0xFFFF comes out as -1. An
        // empty body is reported as null, not as an empty array.
        Assert.Equal(-1, b.param);
        Assert.Null(b.data);

        // One byte per write splits the header and the body across reads.
        foreach (var x in RawPeer.Frame(9, Encoding.UTF8.GetBytes("slow"))) s.Send([x]);
        var c = Received();
        Assert.Equal((9, "slow"), (c.param, Encoding.UTF8.GetString(c.data!)));

        // Bodies that fill the whole 64-byte buffer, many times over, keep their order.
        var big = Enumerable.Range(0, 57).Select(i => (byte)i).ToArray();
        var burst = Enumerable.Range(0, 20).SelectMany(i => RawPeer.Frame(i, big)).ToArray();
        s.Send(burst);
        for (int i = 0; i < 20; i++)
        {
            var e = Received();
            Assert.Equal(i, e.param);
            Assert.Equal(big, e.data);
        }
    }

    /// <summary>
    /// A length below 3 cannot cover the reserved byte and the command. A length of 61 needs 65
    /// bytes with its own four, one more than the buffer holds, while 60 would still fit. In the
    /// garbage case the letters "GET " are read as a little-endian length: 47 45 54 20 gives
    /// 0x20544547, or 542393671.
    /// </summary>
    public static TheoryData<string, byte[], string> BadStreams => new()
    {
        { "length below 3", [2, 0, 0, 0, 0, 1, 0], "Socket连接断开！Revice Error.frame length 2 is below 3" },
        { "negative length", [0xFF, 0xFF, 0xFF, 0xFF, 0, 1, 0], "Socket连接断开！Revice Error.frame length -1 is below 3" },
        { "longer than the buffer", [61, 0, 0, 0, 0, 1, 0], "Socket连接断开！Revice Error.frame length 61 does not fit the receive buffer of 64 bytes" },
        { "garbage", Encoding.ASCII.GetBytes("GET / HTTP/1.1\r\n\r\n"), "Socket连接断开！Revice Error.frame length 542393671 does not fit the receive buffer of 64 bytes" },
    };

    [Theory]
    [MemberData(nameof(BadStreams))]
    public void A_stream_that_cannot_be_framed_closes_with_4_and_says_why(string what, byte[] bytes, string text)
    {
        var s = Connected();
        s.Send(bytes);
        var e = _events.Next();
        Assert.True((SocketEventType.Disconnect, 4, text) == (e.msgType, e.param, e.msgtext), what + ": " + e.msgtext);
        Assert.False(_client.Connected);
        Assert.True(RawPeer.SeesClose(s));
    }

    [Fact]
    public void The_largest_frame_that_fits_arrives_and_a_peer_closing_mid_frame_gives_4()
    {
        var s = Connected();
        var body = new byte[57];
        // Marks the last byte of the largest body, so a frame cut one byte short or filled up with
        // zeros would not compare equal.
        body[56] = 0x5A;
        s.Send(RawPeer.Frame(1, body));
        Assert.Equal(body, Received().data);

        // Sends 8 of the frame's 10 bytes and then ends the stream. The next event must be the
        // disconnect, so the unfinished frame is dropped and not handed out.
        s.Send(RawPeer.Frame(2, 1, 2, 3)[..8]);
        s.Shutdown(SocketShutdown.Send);
        var e = _events.Next();
        Assert.Equal((SocketEventType.Disconnect, 4, "Socket连接断开！Revice Error.receive length:0."), (e.msgType, e.param, e.msgtext));
    }

    [Fact]
    public void Connect_while_connected_reports_2_and_keeps_the_connection()
    {
        var s = Connected();
        _client.Connect("127.0.0.1", _peer.Port);
        var e = _events.Next();
        Assert.Equal((SocketEventType.Connect, 2, "Socket当前状态是已连接状态，不能发起新的连接！127.0.0.1"), (e.msgType, e.param, e.msgtext));
        // A frame still reaches the old peer, which shows that the refused connect left the socket
        // alone.
        _client.SendMessage(5, null);
        Assert.Equal(RawPeer.Frame(5), RawPeer.Read(s, 7));
    }

    [Fact]
    public void Closes_report_once_by_their_code_and_a_client_close_reports_nothing()
    {
        var s = Connected();
        _client.Disconnect(true);
        _client.Disconnect(true);
        _client.Dispose();
        var e = _events.Next();
        Assert.Equal((SocketEventType.Disconnect, 34, "Socket连接断开！与服务器心跳超时."), (e.msgType, e.param, e.msgtext));
        Assert.True(RawPeer.SeesClose(s));

        // A second client with its own sink, so that Count speaks for this client alone. Its
        // connect event is taken out first; the zero at the end means that neither the quiet close
        // nor the send after it reported anything.
        var other = new EventSink();
        using var quiet = new TcpClient(8, 64, other.Push);
        quiet.Connect("127.0.0.1", _peer.Port);
        var q = _peer.Accept();
        Assert.Equal(1, other.Next().param);
        quiet.Disconnect(false);
        Assert.True(RawPeer.SeesClose(q));
        quiet.SendMessage(1, null);
        Assert.Equal(0, other.Count);
    }

    [Fact]
    public void A_refused_connect_reports_34_with_the_address()
    {
        using var closed = new ClosedPort();
        int port = closed.Port;
        _client.Connect("127.0.0.1", port);
        var e = _events.Next();
        Assert.Equal((SocketEventType.Connect, 34), (e.msgType, e.param));
        Assert.StartsWith("Socket连接失败！", e.msgtext);
        Assert.EndsWith(",127.0.0.1:" + port, e.msgtext);

        // The top-level name .invalid is reserved and does not resolve, so this fails at the name
        // lookup and not at the connection, yet gives the same code 34.
        _client.Connect("no-such-host.invalid", port);
        Assert.Equal(34, _events.Next().param);
    }

    [Fact]
    public void A_frame_queued_while_disconnected_goes_out_first_after_reconnecting()
    {
        _client.SendMessage(1, [0x11]);
        Assert.Equal(1, _client.QueuedFrames);
        var s = Connected();
        // Connecting does not empty the queue by itself. The waiting frame leaves with the next
        // SendMessage, ahead of the new one.
        Assert.Equal(1, _client.QueuedFrames);
        _client.SendMessage(2, [0x22]);
        Assert.Equal(RawPeer.Frame(1, 0x11), RawPeer.Read(s, 8));
        Assert.Equal(RawPeer.Frame(2, 0x22), RawPeer.Read(s, 8));

        // Reconnect reuses the client: the parser starts afresh on the new connection.
        s.Send(RawPeer.Frame(3, 1, 2)[..8]);
        s.Close();
        Assert.Equal(4, _events.Next().param);
        _client.SendMessage(4, null);
        _client.Reconnect();
        var again = _peer.Accept();
        Assert.Equal(1, _events.Next().param);
        _client.SendMessage(5, null);
        Assert.Equal([.. RawPeer.Frame(4), .. RawPeer.Frame(5)], RawPeer.Read(again, 14));
        again.Send(RawPeer.Frame(6, 9));
        var f = Received();
        Assert.Equal(6, f.param);
        Assert.Equal(new byte[] { 9 }, f.data);
    }

    [Fact]
    public void The_send_queue_of_a_client_that_never_connects_stays_bounded()
    {
        for (int i = 0; i < TcpClient.MaxQueuedFrames + 10; i++) _client.SendMessage(1, null);
        Assert.Equal(TcpClient.MaxQueuedFrames, _client.QueuedFrames);
        // The queue is limited in bytes as well as in frames: a body of MaxQueuedBytes pushes the
        // others out and leaves a single frame.
        _client.SendMessage(1, new byte[TcpClient.MaxQueuedBytes]);
        Assert.Equal(1, _client.QueuedFrames);
    }

    [Fact]
    public void A_raw_send_of_nothing_is_refused()
    {
        _client.SendMessage((byte[]?)null);
        _client.SendMessage([]);
        // The client is not connected, so an accepted message would have stayed in the queue and
        // been counted.
        Assert.Equal(0, _client.QueuedFrames);
    }

    [Fact]
    public void A_name_connects_to_its_first_IPv6_address_else_its_last_one()
    {
        var v4a = System.Net.IPAddress.Parse("10.0.0.1");
        var v4b = System.Net.IPAddress.Parse("10.0.0.2");
        var v6a = System.Net.IPAddress.Parse("fd00::1");
        var v6b = System.Net.IPAddress.Parse("fd00::2");
        // The first IPv6 address wins even with an IPv4 address listed before it; with IPv4 alone
        // the last entry is taken. An empty list throws, and a literal address resolves to itself.
        Assert.Equal(v6a, TcpClient.Choose([v4a, v6a, v4b, v6b]));
        Assert.Equal(v4b, TcpClient.Choose([v4a, v4b]));
        Assert.Equal(v6a, TcpClient.Choose([v6a]));
        Assert.Throws<SocketException>(() => TcpClient.Choose([]));
        Assert.Equal(v6b, TcpClient.Resolve("fd00::2"));
    }

    [Fact]
    public void Random_frames_in_random_chunks_come_out_whole_and_in_order()
    {
        // The fixed seed repeats the same frames and chunks on each run. Bodies have 0 to 57
        // bytes, because the upper bound is exclusive, so the largest frame just fills the buffer.
        // Chunks of 1 to 99 bytes split some frames and join others.
        var random = new Random(16);
        var frames = Enumerable.Range(0, 300).Select(i =>
        {
            var body = new byte[random.Next(0, 58)];
            random.NextBytes(body);
            return (command: random.Next(0, 0x10000), body);
        }).ToList();
        var stream = frames.SelectMany(f => RawPeer.Frame(f.command, f.body)).ToArray();
        var s = Connected();
        for (int at = 0; at < stream.Length;)
        {
            int n = Math.Min(random.Next(1, 100), stream.Length - at);
            s.Send(stream, at, n, SocketFlags.None);
            at += n;
        }
        foreach (var (command, body) in frames)
        {
            var e = Received();
            // The cast mirrors the signed command of a received frame: values from 0x8000 up turn
            // negative, so 0x8000 is expected as -32768.
            Assert.Equal((short)command, e.param);
            Assert.Equal(body.Length == 0 ? null : body, e.data);
        }
    }
}
