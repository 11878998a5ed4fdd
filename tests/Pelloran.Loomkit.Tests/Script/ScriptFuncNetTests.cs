/*
 * Runs the script façade's Connect, SendCommand and Disconnect from Lua against a plain socket on
 * this machine, and checks both the bytes sent and the script functions kept. The managers sit on
 * the script host's own object. Callbacks arrive while the world runs frames, so the test must
 * turn frames to see them.
 */
using System.Diagnostics;
using Pelloran.Loomkit.Tests.Net;

namespace Pelloran.Loomkit.Tests.Script;

/// <summary>The façade's network group against a raw loopback peer.</summary>
public sealed class ScriptFuncNetTests : IDisposable
{
    private readonly LuaHostScope _scope = new();
    private readonly RawPeer _peer = new();
    private readonly NetworkManagerEx _net;

    public ScriptFuncNetTests()
    {
        var host = _scope.Host.SceneObject;
        host.AddComponent<TimerManager>().Init();
        _net = host.AddComponent<NetworkManagerEx>();
        _net.Init();
    }

    public void Dispose()
    {
        // The network goes first, while the peer, the script state and the world it works with
        // still exist.
        _net.Dispose();
        _peer.Dispose();
        _scope.Dispose();
    }

    /// <summary>
    /// Puts the façade in the local SF ahead of the code and gives back the first result, or null
    /// if the chunk returns nothing.
    /// </summary>
    private object? Lua(string code) => _scope.Host.State!.DoString("local SF = Pelloran.Loomkit.ScriptFunc.Instance\n" + code).FirstOrDefault();

    [Fact]
    public void Connect_send_and_disconnect_through_the_facade_keep_only_the_four_socket_functions()
    {
        var lua = _scope.Host.State!;
        // Taken before Connect so that only the references Connect adds are counted.
        int before = lua.LiveReferenceCount;
        Lua($"""
            calls = {"{}"}
            SF:Connect(1, "127.0.0.1", {_peer.Port}, false,
              function() table.insert(calls, "connected") end, function(c) table.insert(calls, "error " .. c) end,
              function(c) table.insert(calls, "disconnect " .. c) end, function(cmd, b) table.insert(calls, "receive " .. cmd) end,
              0, 0, 0, function() table.insert(calls, "keepalive") end)
            """);
        // Five functions were passed, but only the first four are held; the keep-alive one adds no
        // reference.
        Assert.Equal(before + 4, lua.LiveReferenceCount);
        var s = _peer.Accept();
        FrameWait.Until(_scope.World, () => (string?)Lua("return calls[1]") == "connected");
        Assert.Equal("connected", Lua("return calls[1]"));

        Lua("local b = SF:CreateByteBuffer() b:WriteShort(0x0102) SF:SendCommand(9, b)");
        // 16-bit values of a new buffer are big-endian
        Assert.Equal(new byte[] { 5, 0, 0, 0, 0, 9, 0, 1, 2 }, RawPeer.Read(s, 9));
        Lua("SF:Disconnect()");
        Assert.True(RawPeer.SeesClose(s));
    }
}
