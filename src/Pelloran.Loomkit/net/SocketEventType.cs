using Pelloran.Bramble.Binding;

namespace Pelloran.Loomkit;

/// <summary>The kind of a socket event.</summary>
[ScriptEnum("SocketEventType")]
public enum SocketEventType
{
    /// <summary>
    /// Raised for failures too; only param 1 means connected.
    /// </summary>
    Connect = 0,
    Disconnect = 1,
    Receive = 2,
}
