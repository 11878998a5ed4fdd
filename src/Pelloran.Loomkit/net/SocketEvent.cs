namespace Pelloran.Loomkit;

/// <summary>One outcome of a connection, made on an I/O thread and handled on the main thread.</summary>
public class SocketEvent
{
    public int socketId;
    public SocketEventType msgType;
    /// <summary>Connect and Disconnect: the result code; Receive: the command id.</summary>
    public int param;
    public string? msgtext;
    /// <summary>Receive: the body; null when the body is empty.</summary>
    public byte[]? data;
}
