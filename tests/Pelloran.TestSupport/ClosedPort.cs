using System.Net;
using System.Net.Sockets;

namespace Pelloran.TestSupport;

/// <summary>
/// A loopback port that refuses connections for as long as this lives: a socket bound to it that
/// never listens. A port merely found free (or a listener just closed) can be taken meanwhile by a
/// test running beside, which would then accept the connection meant to be refused.
/// </summary>
public sealed class ClosedPort : IDisposable
{
    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public ClosedPort()
    {
        _socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)_socket.LocalEndPoint!).Port;
    }

    public int Port { get; }

    public void Dispose() => _socket.Dispose();
}
