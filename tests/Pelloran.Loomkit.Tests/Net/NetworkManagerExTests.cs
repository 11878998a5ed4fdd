/*
 * Drives NetworkManagerEx from a Lua script host, so the checks cover what a script sees: which
 * callbacks ran, in what order, with what arguments, and what was logged. The constructor puts the
 * manager on the host's scene object and loads a script that notes callbacks in a Lua table. Tests
 * then act through Lua or a raw socket peer and run world frames until the joined notes show the
 * expected text. A second class loads the schemas under the Android platform and looks at the
 * result frame by frame.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Pelloran.Engine;
using Pelloran.Loomkit.Tests.Script;
using Pelloran.TestSupport;

namespace Pelloran.Loomkit.Tests.Net;

/// <summary>
/// The shared collection name keeps xUnit from running this class in parallel with others of that
/// collection. That matters because the scripts reach the manager through the static Instance.
/// </summary>
[Collection("static-state")]
public sealed class NetworkManagerExTests : IDisposable
{
    private readonly LuaHostScope _scope = new();
    private readonly RawPeer _peer = new();
    private readonly NetworkManagerEx _net;

    public NetworkManagerExTests()
    {
        var host = _scope.Host.SceneObject;
        host.AddComponent<TimerManager>().Init();
        _net = host.AddComponent<NetworkManagerEx>();
        _net.Init();
        // Each callback appends one string to calls, so order and arguments can be compared as a
        // single text. An empty body arrives as the number 0 instead of a buffer, hence the test
        // before ReadString. Command 66 raises an error before anything is noted, so it must show
        // up in the log and not in calls.
        Lua("""
            calls = {}
            function note(s) calls[#calls + 1] = s end
            net = Pelloran.Loomkit.NetworkManagerEx.Instance
            function connect(port)
                net:Connect(1, "127.0.0.1", port, false,
                    function() note("connected") end,
                    function(code) note("error " .. code) end,
                    function(code) note("disconnect " .. code) end,
                    function(cmd, buffer)
                        if buffer == 0 then note("receive " .. cmd .. " 0")
                        elseif cmd == 66 then error("bad handler")
                        else note("receive " .. cmd .. " " .. buffer:ReadString()) end
                    end)
            end
            """);
    }

    public void Dispose()
    {
        _net.Dispose();
        _peer.Dispose();
        _scope.Dispose();
    }

    private object? Lua(string code) => _scope.Host.State!.DoString(code).FirstOrDefault();

    private string Calls() => (string)Lua("return table.concat(calls, '|')")!;

    private void FramesUntil(Func<bool> done, string what) =>
        Assert.True(FrameWait.Until(_scope.World, done), "timed out waiting for " + what + "; calls: " + Calls());

    /// <summary>
    /// Matches the text only where three spaces stand before it, so the same words elsewhere in a
    /// line do not count.
    /// </summary>
    private int Errors(string start) => _scope.Lines.Count(l => l.StartsWith("Error ") && l.Contains("   " + start));

    [Fact]
    public void Send_before_connect_does_nothing_and_a_refused_connect_calls_the_error_function_with_34()
    {
        // An unchanged line count shows that sending without a connection is silent: it neither
        // logs nor throws into the script.
        int before = _scope.Lines.Count;
        Lua("net:SendCommand(5, Pelloran.Loomkit.ByteBuffer.New(false))");
        Assert.Equal(before, _scope.Lines.Count);

        using var closed = new ClosedPort();
        int port = closed.Port;
        Lua($"connect({port})");
        FramesUntil(() => Calls() != "", "the connect result");
        Assert.Equal("error 34", Calls());
        Assert.Equal(1, Errors("Socket连接失败！"));
    }

    [Fact]
    public void Frames_reach_the_receive_function_as_buffers_or_0_and_failures_are_logged()
    {
        Lua($"connect({_peer.Port})");
        var s = _peer.Accept();
        FramesUntil(() => Calls() == "connected", "the connect");
        Assert.Contains(_scope.Lines, l => l.StartsWith("Info ") && l.EndsWith("Socket连接成功！127.0.0.1:" + _peer.Port));

        // A received body reads 16-bit values big-endian: the string length is 00 03.
        s.Send([.. RawPeer.Frame(9, 0, 3, 0x61, 0x62, 0x63), .. RawPeer.Frame(10), .. RawPeer.Frame(66, 1)]);
        FramesUntil(() => Errors("Scoket OnReceiveMessage Error:66,") == 1, "the failing handler");
        Assert.Equal("connected|receive 9 abc|receive 10 0", Calls());

        // A command written by the script: the string length goes out little-endian.
        Lua("local b = Pelloran.Loomkit.ByteBuffer.New(false) b:WriteString('hi') net:SendCommand(0x0102, b) keep = b");
        // The length 7 covers the reserved byte, two command bytes and a four-byte body; with the
        // four length bytes that makes 11 bytes to read. Command 0x0102 goes out as 2, 1, and the
        // string length 2 as 2, 0.
        Assert.Equal(new byte[] { 7, 0, 0, 0, 0, 2, 1, 2, 0, 0x68, 0x69 }, RawPeer.Read(s, 11));
        // The buffer was closed once sent.
        Assert.Equal(false, Lua("return (pcall(function() keep:WriteByte(1) end))"));

        // A refused second connect still replaces the functions; a script disconnect reports nothing.
        Lua($"net:Connect(2, '127.0.0.1', {_peer.Port}, false, nil, nil, function() note('other') end, function(c) note('other receive ' .. c) end)");
        Assert.Equal(1, Errors("NetworkManager Connect Error:"));
        s.Send(RawPeer.Frame(11));
        FramesUntil(() => Calls().EndsWith("other receive 11"), "the replaced function");
        Lua("net:Disconnect()");
        Assert.True(RawPeer.SeesClose(s));
        // Ten more frames give a late disconnect event the chance to reach the script. The bar
        // added in the next check lets it find a bare "other" as the last entry too, while "other
        // receive 11" does not match.
        for (int i = 0; i < 10; i++) _scope.World.RunFrame(0.02f);
        Assert.DoesNotContain("other|", Calls() + "|");
        Assert.EndsWith("other receive 11", Calls());
    }

    [Fact]
    public void A_lost_connection_calls_the_disconnect_function_with_its_code()
    {
        Lua($"connect({_peer.Port})");
        var s = _peer.Accept();
        FramesUntil(() => Calls() == "connected", "the connect");
        s.Close();
        FramesUntil(() => Calls().Contains("disconnect"), "the disconnect");
        Assert.Equal("connected|disconnect 4", Calls());
        Assert.Contains(_scope.Lines, l => l.StartsWith("Warning ") && l.EndsWith("Socket连接断开！Revice Error.receive length:0."));
    }

    /// <summary>
    /// The config holds schema names before the ^ and commands after it, both split at commas.
    /// "a,missing,b^x" logs one error for the absent file and still hands over b and the commands.
    /// Without a ^ nothing is handed over and nothing is logged; without a config file there is one
    /// error and no callback.
    /// </summary>
    [Theory]
    [InlineData("a,b^1,2", true, "a:AAA|b:BB|done:1,2", 0)]
    [InlineData("a,missing,b^x", true, "a:AAA|b:BB|done:x", 1)]
    [InlineData("a^", true, "a:AAA|done:", 0)]
    [InlineData("a,b", true, "", 0)]
    [InlineData("", false, "", 1)]
    public void RegisterPB_hands_over_each_schema_then_the_command_list(string config, bool write, string expected, int errors)
    {
        var dir = Path.Combine(_scope.SavePath, "src", "protobuf");
        Directory.CreateDirectory(dir);
        if (write) File.WriteAllText(Path.Combine(dir, "proto.config"), config);
        File.WriteAllText(Path.Combine(dir, "a.pb"), "AAA");
        File.WriteAllText(Path.Combine(dir, "b.pb"), "BB");
        // The counter n rises per buffer handed over, not per name in the config. With
        // "a,missing,b^x" the second buffer is therefore b, and its text BB is noted as "b:BB".
        Lua("""
            seen = {}
            n = 0
            net:RegisterPB(function(buffer) n = n + 1 seen[#seen + 1] = (n == 1 and "a" or "b") .. ":" .. buffer:ReadBuffer() end,
                function(commands) seen[#seen + 1] = "done:" .. table.concat(commands, ",") end)
            """);
        for (int i = 0; i < 5; i++) _scope.World.RunFrame(0.02f);
        Assert.Equal(expected, Lua("return table.concat(seen, '|')"));
        Assert.Equal(errors, Errors("DoRegisterPB Error:读取文件错误！"));
    }

    [Fact]
    public void HttpRequest_gives_the_body_as_a_buffer_or_the_last_error()
    {
        using var server = new TinyHttpServer(_ => (200, "OK", Encoding.UTF8.GetBytes("pong")));
        using var closedPort = new ClosedPort();
        int closed = closedPort.Port; // nothing listens there
        Lua($$"""
            http = {}
            net:HttpRequest("{{server.Url}}", function(b) http[#http + 1] = "ok " .. b:ReadBuffer() end, function(e) http[#http + 1] = "bad" end, 1)
            net:HttpRequest("http://127.0.0.1:{{closed}}/", function(b) http[#http + 1] = "ok?" end, function(e) http[#http + 1] = "error " .. type(e) end, 1)
            """);
        FramesUntil(() => (double)Lua("return #http")! == 2, "both requests");
        // The two requests may finish in either order, so the notes are sorted before they are
        // compared.
        Assert.Equal("error string|ok pong", Lua("table.sort(http) return table.concat(http, '|')"));
    }
}

[Collection("static-state")]
public sealed class NetworkManagerExAndroidTests
{
    [Fact]
    public void On_Android_the_schemas_come_through_the_web_loader_one_per_frame()
    {
        using var android = new LuaHostScope(RuntimePlatform.Android);
        var host = android.Host.SceneObject;
        host.AddComponent<TimerManager>().Init();
        var net = host.AddComponent<NetworkManagerEx>();
        net.Init();
        var dir = Path.Combine(android.SavePath, "src", "protobuf");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "proto.config"), "a,b^7");
        File.WriteAllText(Path.Combine(dir, "a.pb"), "AAA");
        File.WriteAllText(Path.Combine(dir, "b.pb"), "BB");
        var lua = android.Host.State!;
        lua.DoString("""
            seen = {}
            Pelloran.Loomkit.NetworkManagerEx.Instance:RegisterPB(function(buffer) seen[#seen + 1] = buffer:ReadBuffer() end,
                function(commands) seen[#seen + 1] = "done:" .. table.concat(commands, ",") end)
            """);
        // Holds one snapshot of the script's table per frame, taken after the frame ran. A
        // snapshot of just "AAA" proves that a frame ended between the first schema and the
        // second.
        var perFrame = new List<string>();
        Assert.True(FrameWait.Until(() =>
            {
                android.World.RunFrame(0.02f);
                perFrame.Add((string)lua.DoString("return table.concat(seen, '|')")[0]!);
            }, () => ((string)lua.DoString("return table.concat(seen, '|')")[0]!).Contains("done")), "the schemas did not come");
        Assert.Equal("AAA|BB|done:7", perFrame[^1]);
        // Never two schemas handed over in the same frame.
        Assert.Contains("AAA", perFrame);
        // Runs ahead of the scope's own disposal at the end of the method, so the manager stops
        // while its host still exists.
        net.Dispose();
    }
}
