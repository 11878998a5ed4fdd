namespace Loomkit.Cli.Serve;

/// <summary>Where and how the development game server runs.</summary>
public sealed class GameServerOptions
{
    public const int DefaultPort = 8702;

    /// <summary>Port on 127.0.0.1; 0 takes a free one.</summary>
    public int Port { get; init; } = DefaultPort;

    public ushort KeepAliveRequestId { get; init; } = GameCommands.KeepAliveRequest;

    public ushort KeepAliveReplyId { get; init; } = GameCommands.KeepAliveReply;

    /// <summary>Seconds between server pushes to every client; 0 sends none.</summary>
    public double PushSeconds { get; init; } = 5;

    /// <summary>The largest frame body accepted from a client; a longer one closes its connection.</summary>
    public int MaxBodyBytes { get; init; } = 1024 * 1024;

    public GameFaults? Faults { get; set; }
}
