/*
 * Gives the 16-bit command ids that GameServer matches and writes into frames; its two keep-alive
 * ids are just defaults that GameServerOptions can replace.
 */
namespace Loomkit.Cli.Serve;

/// <summary>The command ids of the development game server (docs/protocol.md).</summary>
public static class GameCommands
{
    public const ushort KeepAliveRequest = 1;
    public const ushort KeepAliveReply = 2;
    public const ushort LoginRequest = 101;
    public const ushort LoginReply = 102;
    public const ushort Echo = 103;
    public const ushort EchoReply = 104;
    public const ushort Chat = 105;
    public const ushort ChatBroadcast = 106;
    public const ushort Push = 107;
}
