/*
 * Serves fixed HTTP responses to tests from a background loop that starts in the constructor. The
 * listener is started before the loop, so Url already holds the port chosen by the system when the
 * constructor returns. Serve takes one connection at a time, reads up to the end of the request
 * headers, writes one body and closes. Dispose ends the loop through the shared cancellation token
 * and the listener.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Pelloran.Loomkit.Tests;

/// <summary>
/// A loopback HTTP server on an ephemeral port that answers each request with the next of its
/// bodies (status 200), the last one again once they are used up.
/// </summary>
internal sealed class CannedHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly string[] _bodies;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Counts the requests answered so far; Serve alone touches it and handles one connection at a
    /// time, so it needs no lock.
    /// </summary>
    private int _served;

    public CannedHttpServer(params string[] bodies)
    {
        _bodies = bodies;
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public string Url => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port;

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            System.Net.Sockets.TcpClient client;
            // Disposing the server interrupts a pending accept with one of these exceptions, which
            // is the normal way out of the loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { return; }
            using (client)
            {
                try
                {
                    var stream = client.GetStream();
                    var request = new StringBuilder();
                    var buffer = new byte[4096];
                    // A request may arrive in several reads, so the text is gathered until the
                    // blank line that ends the headers. The path and method are not looked at.
                    while (!request.ToString().Contains("\r\n\r\n"))
                    {
                        int n = await stream.ReadAsync(buffer, _stop.Token);
                        if (n == 0) break;
                        request.Append(Encoding.ASCII.GetString(buffer, 0, n));
                    }
                    // The index stops at the last body: with two bodies, requests one to four get
                    // indexes 0, 1, 1, 1. Content-Length below counts the encoded bytes, not
                    // characters.
                    var body = Encoding.UTF8.GetBytes(_bodies[Math.Min(_served++, _bodies.Length - 1)]);
                    var head = $"HTTP/1.1 200 OK\r\nContent-Type: text/html\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
                    await stream.WriteAsync(body, _stop.Token);
                }
                catch (Exception e) when (e is IOException or OperationCanceledException or SocketException) { }
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
