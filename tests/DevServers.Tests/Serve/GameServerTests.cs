/*
 * Drives the development game server over real loopback sockets with the client's own TcpClient. A
 * test calls Connect, which opens a client and pairs it with an Events queue; it then sends frames
 * and takes the answers off that queue in order of arrival. Because the queue is strictly ordered,
 * an unexpected event fails the next check instead of being skipped. The shared server is started
 * by the constructor, and Dispose closes the clients before it.
 */
using System.Collections.Concurrent;
using System.Text;
using Google.Protobuf;
using Loomkit.Cli.Serve;
using Pelloran.Loomkit;

namespace DevServerTests;

/// <summary>The development game server, driven by the client's own TcpClient.</summary>
[Collection(SideBySide.GameServer)]
public sealed class GameServerTests : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, read back through _server.Port. The keep-alive ids
    /// 11 and 12 are set here and repeated as plain numbers in the tests, so change them together.
    /// </summary>
    private readonly GameServer _server = new(new GameServerOptions { Port = 0, PushSeconds = 0, KeepAliveRequestId = 11, KeepAliveReplyId = 12 });
    private readonly List<TcpClient> _clients = new();

    public GameServerTests() => _server.Start();

    public void Dispose()
    {
        foreach (var c in _clients) c.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Carries events from the client's callback to the test, which may be on different threads.
    /// BlockingCollection is first in, first out by default, so the order of arrival is kept.
    /// </summary>
    private sealed class Events
    {
        private readonly BlockingCollection<SocketEvent> _queue = new();
        public void Push(SocketEvent e) => _queue.Add(e);
        /// <summary>
        /// Waits up to ten seconds, so a missing answer fails the test instead of hanging it.
        /// </summary>
        public SocketEvent Next()
        {
            Assert.True(_queue.TryTake(out var e, TimeSpan.FromSeconds(10)), "no event came");
            return e!;
        }
        public SocketEvent NextReceive()
        {
            var e = Next();
            Assert.True(e.msgType == SocketEventType.Receive, $"expected a frame, got {e.msgType} {e.param} {e.msgtext}");
            return e;
        }
    }

    private (TcpClient client, Events events) Connect()
    {
        var events = new Events();
        var client = new TcpClient(_clients.Count, TcpClient.HeaderSize + 1024, events.Push);
        // Added before connecting, so that Dispose also closes a client whose connection failed.
        _clients.Add(client);
        client.Connect("127.0.0.1", _server.Port);
        // The connect event is consumed here, so the first event a test sees is an answer to what
        // it sent.
        Assert.Equal(1, events.Next().param);
        return (client, events);
    }

    /// <summary>
    /// Writes the protobuf message by hand: account as field 1, the text "token" as field 2 and the
    /// number 7 as field 3. For "alice" that is 0A 05 and five letters, 12 05 and five letters,
    /// then 18 07: 16 bytes in all.
    /// </summary>
    private static byte[] LoginRequest(string account)
    {
        using var memory = new MemoryStream();
        var o = new CodedOutputStream(memory);
        o.WriteTag(1, WireFormat.WireType.LengthDelimited);
        o.WriteString(account);
        o.WriteTag(2, WireFormat.WireType.LengthDelimited);
        o.WriteString("token");
        o.WriteTag(3, WireFormat.WireType.Varint);
        o.WriteInt32(7);
        // CodedOutputStream buffers its output; without the flush the array could come out empty.
        o.Flush();
        return memory.ToArray();
    }

    private static (int result, long playerId, string nickname) LoginReply(byte[]? body)
    {
        // Protobuf writers may leave out fields that hold their default, so a missing field reads
        // as 0 or empty text. A null body therefore gives (0, 0, "").
        int result = 0;
        long id = 0;
        string nick = "";
        var input = new CodedInputStream(body ?? []);
        uint tag;
        // ReadTag answers 0 at the end of the input; unknown fields are skipped so that the loop
        // stays aligned with the next tag.
        while ((tag = input.ReadTag()) != 0)
        {
            switch (WireFormat.GetTagFieldNumber(tag))
            {
                case 1: result = input.ReadInt32(); break;
                case 2: id = input.ReadInt64(); break;
                case 3: nick = input.ReadString(); break;
                default: input.SkipLastField(); break;
            }
        }
        return (result, id, nick);
    }

    [Fact]
    public void Keep_alive_login_echo_and_chat_answer_as_documented()
    {
        var (a, ea) = Connect();
        var (b, eb) = Connect();

        a.SendMessage(11, null);
        Assert.Equal(12, ea.NextReceive().param);

        a.SendMessage(GameCommands.LoginRequest, LoginRequest("alice"));
        var login = ea.NextReceive();
        Assert.Equal(GameCommands.LoginReply, login.param);
        var (result, id, nick) = LoginReply(login.data);
        Assert.Equal((0, "alice"), (result, nick));
        Assert.InRange(id, 100000, 999999);

        a.SendMessage(GameCommands.LoginRequest, LoginRequest(""));
        Assert.Equal(1, LoginReply(ea.NextReceive().data).result);
        // Each FF byte says that another byte follows, so the first tag never ends and the body
        // cannot be parsed. That must give result 2, apart from the 1 for an empty account.
        a.SendMessage(GameCommands.LoginRequest, [0xFF, 0xFF, 0xFF]);
        Assert.Equal(2, LoginReply(ea.NextReceive().data).result);

        a.SendMessage(GameCommands.Echo, [1, 2, 3]);
        var echo = ea.NextReceive();
        Assert.Equal(GameCommands.EchoReply, echo.param);
        Assert.Equal(new byte[] { 1, 2, 3 }, echo.data);

        var chat = new ByteBuffer(false);
        chat.WriteString("大家好");
        b.SendMessage(GameCommands.Chat, chat.ToBytes());
        // The broadcast also goes back to b, its sender. b connected second and never logged in,
        // and its expected name is "guest 2".
        foreach (var events in new[] { ea, eb })
        {
            var e = events.NextReceive();
            Assert.Equal(GameCommands.ChatBroadcast, e.param);
            var body = new ByteBuffer(e.data);
            // Tuple elements are evaluated from left to right, so the name is read before the
            // text, in the order of the body.
            Assert.Equal(("guest 2", "大家好"), (body.ReadString(), body.ReadString()));
        }
    }

    [Fact]
    public void A_client_that_breaks_the_frame_is_dropped_and_the_others_are_served()
    {
        var (bad, ebad) = Connect();
        var (good, egood) = Connect();
        bad.SendMessage([1, 0, 0, 0, 0, 0, 0]);
        var e = ebad.Next();
        Assert.Equal((SocketEventType.Disconnect, 4), (e.msgType, e.param));
        // This client was connected before the other one broke the frame, so its echo shows that
        // an existing connection survives the drop.
        good.SendMessage(GameCommands.Echo, [9]);
        Assert.Equal(new byte[] { 9 }, egood.NextReceive().data);
    }

    /// <summary>
    /// The last column is null where the reply must still arrive whole; otherwise it is a part of
    /// the text the client reports when it disconnects.
    /// </summary>
    public static TheoryData<string, GameFaults, string?> Faults => new()
    {
        { "byte at a time", new GameFaults { ByteAtATime = true }, null },
        { "delay", new GameFaults { DelayMs = 50 }, null },
        { "close mid-frame", new GameFaults { CloseMidFrame = true }, "Socket连接断开！Revice Error.receive length:0." },
        { "short length", new GameFaults { ShortLength = true }, "Socket连接断开！Revice Error.frame length 2 is below 3" },
        { "oversize length", new GameFaults { OversizeLength = true }, "does not fit the receive buffer" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Faults_reach_the_client_as_the_client_reports_them(string what, GameFaults faults, string? disconnect)
    {
        var (client, events) = Connect();
        // The fault is set only after connecting, so that the connect event has already arrived
        // and the echo reply is what meets the fault.
        _server.Faults = faults;
        client.SendMessage(GameCommands.Echo, Encoding.UTF8.GetBytes("hello"));
        var e = events.Next();
        if (disconnect == null)
        {
            Assert.True(e.msgType == SocketEventType.Receive, what);
            Assert.Equal("hello", Encoding.UTF8.GetString(e.data!));
            return;
        }
        Assert.Equal((SocketEventType.Disconnect, 4), (e.msgType, e.param));
        Assert.Contains(disconnect, e.msgtext);
    }

    [Fact]
    public void Without_keep_alive_answers_other_commands_still_answer_and_pushes_reach_everyone()
    {
        var (client, events) = Connect();
        _server.Faults = new GameFaults { IgnoreKeepAlive = true };
        client.SendMessage(11, null);
        client.SendMessage(GameCommands.Echo, [5]);
        // The keep-alive was sent first, so an answer to it would be next in the queue with 12 and
        // fail this check.
        Assert.Equal(GameCommands.EchoReply, events.NextReceive().param);

        // A second server is used because the shared one has PushSeconds at 0; this one pushes
        // every 0.05 seconds, well within the ten that Next waits.
        using var pushing = new GameServer(new GameServerOptions { Port = 0, PushSeconds = 0.05 });
        pushing.Start();
        var pushed = new Events();
        using var listener = new TcpClient(9, 1024, pushed.Push);
        listener.Connect("127.0.0.1", pushing.Port);
        Assert.Equal(1, pushed.Next().param);
        var push = pushed.NextReceive();
        Assert.Equal(GameCommands.Push, push.param);
        var body = new ByteBuffer(push.data);
        // The number comes before the text in the body and must be read first. Any value from 1 up
        // is accepted, so the push caught here need not be the server's first.
        Assert.True(body.ReadInt() >= 1);
        Assert.StartsWith("server push ", body.ReadString());
    }
}
