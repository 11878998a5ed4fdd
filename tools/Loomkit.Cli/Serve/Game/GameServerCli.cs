using System.CommandLine;

namespace Loomkit.Cli.Serve;

/// <summary>The game server's options of `loomkit serve`, kept apart from the HTTP servers' ones.</summary>
internal sealed class GameServerCli
{
    private readonly Option<int> _port = new("--game-port") { Description = "Port of the game server (0: any free port).", DefaultValueFactory = _ => GameServerOptions.DefaultPort };
    private readonly Option<bool> _noGame = new("--no-game-server") { Description = "Do not start the game server." };
    /// <summary>
    /// Being an int, a value such as 70000 still parses and is then refused by the validator in
    /// AddTo with a clear message.
    /// </summary>
    private readonly Option<int> _keepAliveRequest = new("--keepalive-request-id") { Description = "Command id of the client's keep-alive request.", DefaultValueFactory = _ => GameCommands.KeepAliveRequest };
    private readonly Option<int> _keepAliveReply = new("--keepalive-reply-id") { Description = "Command id of the game server's keep-alive answer.", DefaultValueFactory = _ => GameCommands.KeepAliveReply };
    private readonly Option<double> _push = new("--game-push-seconds") { Description = "Seconds between the game server's pushes to every client (0: none).", DefaultValueFactory = _ => 5 };
    private readonly Option<bool> _noKeepAlive = new("--game-no-keepalive") { Description = "Game server fault: never answer keep-alive requests (the client times out with 34 and reconnects)." };
    private readonly Option<bool> _closeMid = new("--game-close-mid-frame") { Description = "Game server fault: send half of the next frame, then close the connection." };
    private readonly Option<bool> _byteAtATime = new("--game-byte-at-a-time") { Description = "Game server fault: write every frame one byte at a time." };
    private readonly Option<bool> _shortLength = new("--game-short-length") { Description = "Game server fault: send frames with a length field below 3." };
    private readonly Option<bool> _oversize = new("--game-oversize-length") { Description = "Game server fault: send frames whose length is larger than the client's receive buffer." };
    private readonly Option<int> _delay = new("--game-delay") { Description = "Game server fault: wait this many milliseconds before each reply." };

    public void AddTo(Command command)
    {
        foreach (var o in new Option[] { _port, _noGame, _keepAliveRequest, _keepAliveReply, _push, _noKeepAlive, _closeMid, _byteAtATime, _shortLength, _oversize, _delay })
            command.Options.Add(o);
        command.Validators.Add(r =>
        {
            foreach (var id in new[] { r.GetValue(_keepAliveRequest), r.GetValue(_keepAliveReply) })
                if (id is < 0 or > ushort.MaxValue) r.AddError("keep-alive command ids are 0 to 65535");
            if (r.GetValue(_port) is < 0 or > 65535) r.AddError("--game-port is a port: 0 to 65535");
            if (r.GetValue(_push) < 0) r.AddError("--game-push-seconds cannot be negative");
        });
    }

    /// <summary>The game server's options, or null with --no-game-server.</summary>
    public GameServerOptions? Read(ParseResult r)
    {
        // Null tells the caller to start no game server; the other game options are then ignored.
        if (r.GetValue(_noGame)) return null;
        var faults = new GameFaults
        {
            IgnoreKeepAlive = r.GetValue(_noKeepAlive),
            CloseMidFrame = r.GetValue(_closeMid),
            ByteAtATime = r.GetValue(_byteAtATime),
            ShortLength = r.GetValue(_shortLength),
            OversizeLength = r.GetValue(_oversize),
            DelayMs = r.GetValue(_delay),
        };
        // The ushort casts rely on the range check in AddTo; without it 65537 would silently
        // become 1. Faults stays null when no fault option was given, which the server treats as
        // normal service.
        return new GameServerOptions
        {
            Port = r.GetValue(_port),
            KeepAliveRequestId = (ushort)r.GetValue(_keepAliveRequest),
            KeepAliveReplyId = (ushort)r.GetValue(_keepAliveReply),
            PushSeconds = r.GetValue(_push),
            Faults = faults.Any ? faults : null,
        };
    }
}
