/*
 * Listens as soon as it is constructed, and serves each accepted connection in its own task, so a
 * slow or silent answer does not hold up the accept loop. Each connection carries one request: it
 * is read, recorded, passed to the handler and answered. Disposal stops accepting and closes the
 * connections still held.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Pelloran.TestSupport;

/// <summary>A loopback HTTP/1.1 server on an ephemeral port that answers each request from a handler and closes.</summary>
public sealed class TinyHttpServer : IDisposable
{
    /// <summary>
    /// Header names are lower-cased, so look them up as "content-length"; Path is the request
    /// target as sent, including any query.
    /// </summary>
    public sealed record Request(string Method, string Path, Dictionary<string, string> Headers, byte[] Body);

    /// <summary>Status, reason, body; a null answer never answers (the connection stays open until disposal).</summary>
    public delegate (int status, string reason, byte[] body)? Handler(Request request);

    /// <summary>
    /// Port 0 lets the system pick a free port; the real one is known only after Start, so read the
    /// URL from the constructed server.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Handler _handler;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<TcpClient> _open = new();

    /// <summary>
    /// Filled from connection tasks under a lock on this list; take the same lock to read it while
    /// requests may still arrive.
    /// </summary>
    public List<Request> Requests { get; } = new();
    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    public TinyHttpServer(Handler handler)
    {
        _handler = handler;
        _listener.Start();
        _ = AcceptLoop();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            lock (_open) _open.Add(client);
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var head = new List<byte>();
            var one = new byte[1];
            // Reads one byte at a time so that nothing of the body is taken along with the head.
            while (!EndsWithBlankLine(head))
            {
                if (await stream.ReadAsync(one) == 0) return;
                head.Add(one[0]);
            }
            var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
            var first = lines[0].Split(' ');
            var headers = lines.Skip(1).Select(l => l.Split(':', 2)).ToDictionary(p => p[0].Trim().ToLowerInvariant(), p => p[1].Trim());
            // Without a Content-Length header the body is taken as empty.
            var body = new byte[headers.TryGetValue("content-length", out var len) ? int.Parse(len) : 0];
            int got = 0;
            while (got < body.Length) got += await stream.ReadAsync(body.AsMemory(got));
            var request = new Request(first[0], first[1], headers, body);
            // Recorded before the handler runs, so requests that get no answer are listed too.
            lock (Requests) Requests.Add(request);
            var answer = _handler(request);
            // Returns without closing; the client stays in the open list until disposal, which
            // lets tests exercise timeouts.
            if (answer == null) return;
            var (status, reason, content) = answer.Value;
            var text = $"HTTP/1.1 {status} {reason}\r\nContent-Length: {content.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(text));
            await stream.WriteAsync(content);
            client.Close();
        }
        catch (Exception) { }
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_open) foreach (var c in _open) c.Dispose();
    }
}
