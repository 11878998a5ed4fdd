using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Loomkit.Cli.Serve;

/// <summary>A loopback HTTP server answering each request on the thread pool.</summary>
public abstract class HttpServerBase : IDisposable
{
    private const int MaxRecords = 10000;

    private readonly HttpListener _listener = new();
    private readonly ConcurrentQueue<RequestRecord> _requests = new();
    private Task? _loop;
    private volatile FaultOptions? _faults;

    /// <summary>The port it listens on, on 127.0.0.1.</summary>
    public int Port { get; private set; }

    /// <summary>"http://127.0.0.1:PORT", without a trailing "/".</summary>
    public string BaseUrl => "http://127.0.0.1:" + Port;

    /// <summary>Faults applied from now on; null serves normally.</summary>
    public FaultOptions? Faults
    {
        get => _faults;
        set => _faults = value;
    }

    /// <summary>Requests answered so far, oldest first (the last 10,000).</summary>
    public IReadOnlyList<RequestRecord> Requests => _requests.ToArray();

    public void ClearRequests() => _requests.Clear();

    /// <summary>Listens on <paramref name="port"/>, or on a free port when it is 0.</summary>
    public void Start(int port)
    {
        for (int attempt = 0; ; attempt++)
        {
            int chosen = port != 0 ? port : FreePort();
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add("http://127.0.0.1:" + chosen + "/");
            try
            {
                _listener.Start();
                Port = chosen;
                break;
            }
            catch (HttpListenerException) when (port == 0 && attempt < 5)
            {
                // Another process took the free port between the probe and the bind.
            }
        }
        _loop = Task.Run(AcceptLoop);
    }

    public void Dispose()
    {
        try
        {
            _listener.Stop();
            _listener.Close();
        }
        catch (ObjectDisposedException)
        {
        }
        try
        {
            _loop?.Wait(2000);
        }
        catch (AggregateException)
        {
        }
        GC.SuppressFinalize(this);
    }

    /// <summary>Answers one request; the base records it and closes the response afterwards.</summary>
    protected abstract Task HandleAsync(HttpListenerContext context, FaultOptions? faults);

    protected void Record(HttpListenerRequest request, int status)
    {
        _requests.Enqueue(new RequestRecord(request.HttpMethod, request.Url?.PathAndQuery ?? request.RawUrl ?? "",
            request.Headers["Range"], status));
        while (_requests.Count > MaxRecords) _requests.TryDequeue(out _);
    }

    /// <summary>The faults that apply to this request, counting it if they are limited.</summary>
    protected FaultOptions? FaultsFor(HttpListenerRequest request)
    {
        var faults = _faults;
        if (faults == null) return null;
        return faults.Applies(request.Url?.AbsolutePath ?? "") ? faults : null;
    }

    private async Task AcceptLoop()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(() => Serve(context));
        }
    }

    private async Task Serve(HttpListenerContext context)
    {
        try
        {
            var faults = FaultsFor(context.Request);
            if (faults is { DelayMs: > 0 }) await Task.Delay(faults.DelayMs).ConfigureAwait(false);
            if (faults is { Answer500: true })
            {
                context.Response.StatusCode = 500;
                Record(context.Request, 500);
                context.Response.Close();
                return;
            }
            await HandleAsync(context, faults).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            // The client went away; nothing to answer.
            try
            {
                context.Response.Abort();
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }

    /// <summary>Writes <paramref name="count"/> bytes of <paramref name="source"/>, honouring the body faults.</summary>
    protected static async Task SendBodyAsync(HttpListenerResponse response, Stream source, long count, FaultOptions? faults)
    {
        long limit = count;
        if (faults?.DropAfterBytes is long drop) limit = Math.Min(limit, drop);
        if (faults?.ShortBodyBytes is long shortBody) limit = Math.Min(limit, shortBody);
        if (limit < count) response.KeepAlive = false;

        var buffer = new byte[256 * 1024];
        long sent = 0;
        var output = response.OutputStream;
        while (sent < limit)
        {
            int n = await source.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, limit - sent))).ConfigureAwait(false);
            if (n == 0) break;
            await output.WriteAsync(buffer.AsMemory(0, n)).ConfigureAwait(false);
            sent += n;
        }
        if (sent < count && faults?.DropAfterBytes != null && (faults.ShortBodyBytes == null || faults.DropAfterBytes <= faults.ShortBodyBytes))
        {
            await output.FlushAsync().ConfigureAwait(false);
            response.Abort();
            return;
        }
        response.Close();
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
