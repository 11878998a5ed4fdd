/*
 * Tells handlers how to read a SocketEvent's param.
 */
namespace Pelloran.Loomkit;

public enum SocketEventType
{
    /// <summary>
    /// Raised for failures too; only param 1 means connected.
    /// </summary>
    Connect = 0,
    Disconnect = 1,
    Receive = 2,
}
