using System.Diagnostics;
using System.Text;

namespace Pelloran.Loomkit.Tests.Net;

/// <summary>The framing against a peer not written in C#: an asyncio server built from the frame table.</summary>
[Collection("static-state")]
public sealed class PythonPeerTests : IDisposable
{
    private readonly Process? _python;
    private readonly int _port;

    public PythonPeerTests()
    {
        if (Tools.Find("python3") == null) return;
        var script = Path.Combine(AppContext.BaseDirectory, "Net", "Peer", "frame_peer.py");
        var start = new ProcessStartInfo("python3") { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(script);
        _python = Process.Start(start)!;
        var line = _python.StandardOutput.ReadLineAsync();
        Assert.True(line.Wait(TimeSpan.FromSeconds(20)), "the python peer did not start");
        _port = int.Parse(line.Result!);
    }

    public void Dispose()
    {
        if (_python == null) return;
        _python.StandardInput.Close();
        if (!_python.WaitForExit(5000)) _python.Kill();
        _python.Dispose();
    }

    [RequiresToolFact("python3")]
    public void Frames_cross_both_ways_in_every_shape_the_table_allows()
    {
        var events = new EventSink();
        using var client = new TcpClient(1, 64, events.Push);
        client.Connect("127.0.0.1", _port);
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
            Assert.Equal((short)(command + 1), e.param);
            Assert.Equal(body is { Length: > 0 } ? body : null, e.data);
        }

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
