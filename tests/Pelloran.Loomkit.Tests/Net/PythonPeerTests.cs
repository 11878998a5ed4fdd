/*
 * Checks TcpClient against an asyncio server that runs in a child process, so that a mistake
 * shared by the C# client and the C# test helpers would still show. FramePeer starts the script
 * and learns its port from the output, and EventSink collects what the client reports. The test
 * sends frames and compares the answers, then asks for a fixed series.
 */
using System.Text;

namespace Pelloran.Loomkit.Tests.Net;

/// <summary>The framing against a peer not written in C#: an asyncio server built from the frame table.</summary>
public sealed class PythonPeerTests : IDisposable
{
    /// <summary>
    /// Stays null where python3 is not found, so that constructing the class does not fail there.
    /// </summary>
    private readonly FramePeer? _peer = Tools.Find("python3") == null ? null : new FramePeer();

    public void Dispose() => _peer?.Dispose();

    /// <summary>The asyncio peer; it prints the port it took, and ends when its input closes.</summary>
    private sealed class FramePeer : ChildProcessServer
    {
        public FramePeer()
        {
            Start("python3", [Path.Combine(AppContext.BaseDirectory, "Net", "Peer", "frame_peer.py")], keepInput: true);
            // Output lines that are not a number are passed over.
            Port = int.Parse(WaitForLine(line => int.TryParse(line, out _)));
        }
    }

    [RequiresToolFact("python3")]
    public void Frames_cross_both_ways_in_every_shape_the_table_allows()
    {
        var events = new EventSink();
        // A 64-byte receive buffer, which the 57-byte body below fills exactly with its 7-byte
        // header.
        using var client = new TcpClient(1, 64, events.Push);
        client.Connect("127.0.0.1", _peer!.Port);
        Assert.Equal(1, events.Next().param);

        var cases = new (ushort command, byte[]? body)[]
        {
            (0x0102, null),
            (0x10, Encoding.UTF8.GetBytes("你好")),
            (0x7FFE, new byte[57]),
            (0xFFFE, [0]),
        };
        foreach (var (command, body) in cases) client.SendMessage(command, body);
        foreach (var (command, body) in cases)
        {
            var e = events.Next();
            Assert.Equal(SocketEventType.Receive, e.msgType);
            // The peer answers with the command plus one, read as a signed 16-bit value: 0xFFFE
            // comes back as 0xFFFF, which is -1.
            Assert.Equal((short)(command + 1), e.param);
            Assert.Equal(body is { Length: > 0 } ? body : null, e.data);
        }

        // This command draws three frames from the peer, the second without a body.
        client.SendMessage(0x7001, null);
        var one = events.Next();
        Assert.Equal((0x0201, "one"), (one.param, Encoding.UTF8.GetString(one.data!)));
        var empty = events.Next();
        Assert.Equal(-1, empty.param);
        Assert.Null(empty.data);
        var split = events.Next();
        Assert.Equal((0x0202, "split"), (split.param, Encoding.UTF8.GetString(split.data!)));
        Assert.Equal(0, events.Count);
    }
}
