using System.Collections;
using System.Net;
using System.Text;

namespace Pelloran.Engine;

/// <summary>
/// One web request: an HTTP GET or POST over one client shared by the whole process, or a read of a
/// "file://" address, a "jar:file://archive!/entry" address (a file inside a zip package, or a plain
/// file when the whole path names one) or a bare file path.
/// <para>
/// Send it with <see cref="Get"/> or <see cref="Post(string, WebForm, TimeSpan?)"/> (or build one, set
/// headers, then <see cref="Send"/>), then yield it from a frame task: the loop resumes the task once the
/// request is done, and <see cref="AsyncOperation.Completed"/> runs on the main thread of the world that
/// was current when it was sent. Without a world it completes on a worker thread; await
/// <see cref="Completion"/> there. Every request ends: it succeeds, fails with an error text, times out
/// (<see cref="Timeout"/>), is aborted, or is aborted because its world shut down. Dispose it when done
/// to let go of the body.
/// </para>
/// </summary>
public sealed class WebRequest : AsyncOperation, IDisposable
{
    public const string FilePrefix = "file://";
    public const string JarPrefix = "jar:file://";
    private const int ChunkSize = 81920;

    /// <summary>Largest body kept; a longer answer fails instead of filling memory.</summary>
    public static long MaxBodyBytes { get; set; } = 512L * 1024 * 1024;

    public static TimeSpan DefaultTimeout { get; set; } = TimeSpan.FromSeconds(30);

    private static HttpClient Client => HttpClients.Web;

    private readonly List<(string name, string value)> _headers = new();
    private readonly CancellationTokenSource _abort = new();
    private readonly TaskCompletionSource<WebRequest> _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private HttpContent? _body;
    private WebForm? _form;
    private long _received;
    private long _expected = -1;
    private string? _text;
    private long _readLimit = -1;
    private bool _sent;
    private int _finished;

    public string Url { get; }
    public string Method { get; }
    /// <summary>Longest time from sending to the end of the body; <see cref="System.Threading.Timeout.InfiniteTimeSpan"/> for none.</summary>
    public TimeSpan Timeout { get; set; } = DefaultTimeout;

    /// <summary>
    /// Most bytes of the answer's body read, or -1 for the whole body (up to <see cref="MaxBodyBytes"/>).
    /// A longer body is cut there: the rest is never read, the connection is dropped, and the request
    /// ends by its status with the bytes read in <see cref="Bytes"/>. For answers nobody reads past their status.
    /// </summary>
    public long ReadLimit => _readLimit;

    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;
    /// <summary>The HTTP status of the answer; 0 when there was none (and for file reads).</summary>
    public int StatusCode { get; private set; }
    /// <summary>The body of the answer (also of an error answer); empty until done or when there was none.</summary>
    public byte[] Bytes { get; private set; } = [];
    /// <summary>The body as UTF-8 text.</summary>
    public string Text => _text ??= DecodeText(Bytes);
    public bool IsNetworkError => Result is WebRequestResult.ConnectionError or WebRequestResult.TimedOut or WebRequestResult.Aborted;
    public bool IsHttpError => Result == WebRequestResult.ProtocolError;
    /// <summary>Bytes of the body received so far; readable from any thread.</summary>
    public long ReceivedBytes => Interlocked.Read(ref _received);
    /// <summary>Completes after <see cref="AsyncOperation.Completed"/> has run.</summary>
    public Task<WebRequest> Completion => _completion.Task;

    public WebRequest(string url, string method = "GET")
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        ArgumentException.ThrowIfNullOrEmpty(method);
        Url = url;
        Method = method.ToUpperInvariant();
    }

    public static WebRequest Get(string url, TimeSpan? timeout = null)
    {
        var r = new WebRequest(url);
        if (timeout != null) r.Timeout = timeout.Value;
        return r.Send();
    }

    /// <summary>A multipart form POST.</summary>
    public static WebRequest Post(string url, WebForm form, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(form);
        var r = new WebRequest(url, "POST") { _form = form };
        if (timeout != null) r.Timeout = timeout.Value;
        return r.Send();
    }

    /// <summary>A multipart form POST whose answer is read up to <paramref name="readLimit"/> bytes (see <see cref="ReadLimit"/>).</summary>
    public static WebRequest Post(string url, WebForm form, TimeSpan? timeout, long readLimit)
    {
        ArgumentNullException.ThrowIfNull(form);
        ArgumentOutOfRangeException.ThrowIfNegative(readLimit);
        var r = new WebRequest(url, "POST") { _form = form, _readLimit = readLimit };
        if (timeout != null) r.Timeout = timeout.Value;
        return r.Send();
    }

    /// <summary>A POST of raw bytes with the given content type.</summary>
    public static WebRequest Post(string url, byte[] body, string contentType, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(contentType);
        var r = new WebRequest(url, "POST") { _body = content };
        if (timeout != null) r.Timeout = timeout.Value;
        return r.Send();
    }

    /// <summary>A POST of text, UTF-8 encoded.</summary>
    public static WebRequest Post(string url, string text, string contentType = "text/plain", TimeSpan? timeout = null) =>
        Post(url, Encoding.UTF8.GetBytes(text ?? throw new ArgumentNullException(nameof(text))), contentType + "; charset=utf-8", timeout);

    public WebRequest SetRequestHeader(string name, string value)
    {
        if (_sent) throw new InvalidOperationException("headers must be set before the request is sent");
        ArgumentException.ThrowIfNullOrEmpty(name);
        _headers.Add((name, value ?? ""));
        return this;
    }

    public WebRequest Send()
    {
        if (_sent) throw new InvalidOperationException("a web request is sent once");
        _sent = true;
        // A world left on a pool thread by earlier work no longer runs frames.
        var world = World.Current is { IsShutDown: false } current ? current : null;
        var quit = world?.Quitting ?? CancellationToken.None;
        var work = Task.Run(() => Run(quit));
        if (world != null) world.Tasks.Start(FinishOnMainThread(work));
        // Without a world, or once its frames have stopped, nobody else will finish it.
        work.ContinueWith(t => { if (world == null || quit.IsCancellationRequested) Finish(t.Result); }, TaskScheduler.Default);
        return this;
    }

    /// <summary>Stops the request; it ends as <see cref="WebRequestResult.Aborted"/> unless it already ended.</summary>
    public void Abort()
    {
        try { _abort.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    public void Dispose()
    {
        Abort();
        Bytes = [];
        _text = null;
    }

    private IEnumerator FinishOnMainThread(Task<Outcome> work)
    {
        while (!work.IsCompleted)
        {
            if (_expected > 0) SetProgress((float)ReceivedBytes / _expected);
            yield return null;
        }
        Finish(work.Result);
    }

    private void Finish(Outcome o)
    {
        if (Interlocked.Exchange(ref _finished, 1) != 0) return;
        Result = o.Result;
        StatusCode = o.Status;
        Bytes = o.Body;
        _text = null;
        Complete(o.Result == WebRequestResult.Success ? null : o.Error ?? "request failed");
        _completion.TrySetResult(this);
    }

    private readonly record struct Outcome(WebRequestResult Result, int Status, byte[] Body, string? Error);

    private async Task<Outcome> Run(CancellationToken quit)
    {
        using var timer = new CancellationTokenSource();
        if (Timeout != System.Threading.Timeout.InfiniteTimeSpan) timer.CancelAfter(Timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token, quit, timer.Token);
        try
        {
            if (IsLocal(Url)) return new Outcome(WebRequestResult.Success, 0, await Task.Run(() => ReadLocal(Url), linked.Token).ConfigureAwait(false), null);
            return await RunHttp(linked.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (_abort.IsCancellationRequested || quit.IsCancellationRequested)
        {
            return new Outcome(WebRequestResult.Aborted, 0, [], "Request aborted");
        }
        catch (OperationCanceledException) when (timer.IsCancellationRequested)
        {
            return new Outcome(WebRequestResult.TimedOut, 0, [], "Request timeout");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException
            or InvalidDataException or NotSupportedException or ArgumentException or UriFormatException or InvalidOperationException)
        {
            return new Outcome(WebRequestResult.ConnectionError, 0, [], e.Message);
        }
    }

    private async Task<Outcome> RunHttp(CancellationToken token)
    {
        using var message = new HttpRequestMessage(new HttpMethod(Method), Url);
        message.Content = _form?.BuildContent() ?? _body;
        foreach (var (name, value) in _headers)
            if (!message.Headers.TryAddWithoutValidation(name, value))
                message.Content?.Headers.TryAddWithoutValidation(name, value);
        using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        var length = response.Content.Headers.ContentLength;
        if (_readLimit >= 0 && length > _readLimit) length = _readLimit;
        if (length > MaxBodyBytes) throw new InvalidDataException($"the answer of {length} bytes is larger than {MaxBodyBytes}");
        _expected = length ?? -1;
        var body = await ReadBody(response.Content, length, token).ConfigureAwait(false);
        int status = (int)response.StatusCode;
        if (response.IsSuccessStatusCode) return new Outcome(WebRequestResult.Success, status, body, null);
        return new Outcome(WebRequestResult.ProtocolError, status, body,
            $"HTTP/{response.Version.Major}.{response.Version.Minor} {status} {response.ReasonPhrase}".TrimEnd());
    }

    private async Task<byte[]> ReadBody(HttpContent content, long? length, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var memory = length is > 0 ? new MemoryStream((int)length.Value) : new MemoryStream();
        var chunk = new byte[ChunkSize];
        int n;
        while (_readLimit < 0 || memory.Length < _readLimit)
        {
            int want = _readLimit < 0 ? chunk.Length : (int)Math.Min(chunk.Length, _readLimit - memory.Length);
            if ((n = await stream.ReadAsync(chunk.AsMemory(0, want), token).ConfigureAwait(false)) <= 0) break;
            if (memory.Length + n > MaxBodyBytes) throw new InvalidDataException($"the answer is larger than {MaxBodyBytes} bytes");
            memory.Write(chunk, 0, n);
            Interlocked.Add(ref _received, n);
        }
        return memory.Length == memory.Capacity ? memory.GetBuffer() : memory.ToArray();
    }

    private static bool IsLocal(string url) =>
        url.StartsWith(FilePrefix, StringComparison.Ordinal) || url.StartsWith(JarPrefix, StringComparison.Ordinal)
        || Path.IsPathRooted(url);

    private byte[] ReadLocal(string url)
    {
        byte[] bytes;
        if (url.StartsWith(JarPrefix, StringComparison.Ordinal)) bytes = ReadJar(url);
        else bytes = File.ReadAllBytes(url.StartsWith(FilePrefix, StringComparison.Ordinal) ? url[FilePrefix.Length..] : url);
        Interlocked.Exchange(ref _received, bytes.Length);
        return bytes;
    }

    private static byte[] ReadJar(string url)
    {
        var path = url[JarPrefix.Length..];
        if (File.Exists(path)) return File.ReadAllBytes(path);
        if (!ArchiveEntryPath.TrySplit(path, out _, out _)) throw new FileNotFoundException("no such file: " + url);
        var bytes = ArchiveEntryPath.Read(path) ?? throw new FileNotFoundException("no such entry: " + url);
        if (bytes.Length > MaxBodyBytes) throw new InvalidDataException($"the entry of {bytes.Length} bytes is larger than {MaxBodyBytes}");
        return bytes;
    }

    private static string DecodeText(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
