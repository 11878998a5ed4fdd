using System.Globalization;
using System.Net;

namespace Loomkit.Cli.Serve;

/// <summary>
/// Serves the files of a folder of update versions (one folder per version, as the packer writes
/// them) with HEAD and single byte ranges. The first path segment "latest" names the highest
/// version folder, so a configuration can point at the newest build without knowing it.
/// </summary>
public sealed class UpdateServer : HttpServerBase
{
    public const string LatestAlias = "latest";

    private readonly string _root;

    public UpdateServer(string versionsRoot)
    {
        _root = Path.GetFullPath(versionsRoot);
    }

    public string Root => _root;

    /// <summary>The highest folder under the root whose name is three numbers, or null.</summary>
    public string? LatestVersion()
    {
        if (!Directory.Exists(_root)) return null;
        return Directory.GetDirectories(_root)
            .Select(Path.GetFileName)
            .Select(name => (Name: name!, Key: VersionKey(name!)))
            .Where(v => v.Key != null)
            .OrderByDescending(v => v.Key!.Value)
            .Select(v => v.Name)
            .FirstOrDefault();
    }

    protected override async Task HandleAsync(HttpListenerContext context, FaultOptions? faults)
    {
        var request = context.Request;
        var response = context.Response;
        bool head = request.HttpMethod == "HEAD";
        if (!head && request.HttpMethod != "GET")
        {
            Finish(request, response, 405);
            return;
        }
        var urlPath = request.Url?.AbsolutePath ?? "/";
        if (FaultBody(urlPath, faults) is { } forged)
        {
            response.StatusCode = 200;
            response.ContentType = "application/octet-stream";
            response.ContentLength64 = forged.Length;
            Record(request, 200);
            if (head)
            {
                response.Close();
                return;
            }
            await SendBodyAsync(response, new MemoryStream(forged), forged.Length, faults).ConfigureAwait(false);
            return;
        }
        var file = Resolve(urlPath);
        if (file == null)
        {
            Finish(request, response, 404);
            return;
        }

        await using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, useAsync: true);
        long length = stream.Length;
        long from = 0;
        long count = length;
        int status = 200;
        bool ignoreRanges = faults?.IgnoreRanges == true;
        if (!ignoreRanges)
        {
            response.AddHeader("Accept-Ranges", "bytes");
            var range = ParseRange(request.Headers["Range"], length);
            if (range is { } r)
            {
                if (r.From >= length)
                {
                    response.AddHeader("Content-Range", "bytes */" + length.ToString(CultureInfo.InvariantCulture));
                    Finish(request, response, 416);
                    return;
                }
                from = r.From;
                count = r.To - r.From + 1;
                status = 206;
                response.AddHeader("Content-Range", string.Create(CultureInfo.InvariantCulture, $"bytes {r.From}-{r.To}/{length}"));
            }
        }
        long extra = faults?.OversizeBytes ?? 0;
        response.StatusCode = status;
        response.ContentType = "application/octet-stream";
        response.ContentLength64 = count + extra;
        Record(request, status);
        if (head)
        {
            response.Close();
            return;
        }
        stream.Seek(from, SeekOrigin.Begin);
        Stream body = stream;
        if (extra > 0)
        {
            var padded = new MemoryStream();
            await stream.CopyToAsync(padded).ConfigureAwait(false);
            padded.Write(new byte[extra]);
            padded.Position = 0;
            body = padded;
        }
        if (faults is { TrickleMs: > 0 })
        {
            await TrickleAsync(response, body, count + extra, faults.TrickleMs).ConfigureAwait(false);
            return;
        }
        await SendBodyAsync(response, body, count + extra, faults).ConfigureAwait(false);
    }

    private static async Task TrickleAsync(HttpListenerResponse response, Stream body, long count, int everyMs)
    {
        var one = new byte[1];
        var output = response.OutputStream;
        for (long i = 0; i < count; i++)
        {
            if (await body.ReadAsync(one).ConfigureAwait(false) == 0) break;
            await output.WriteAsync(one).ConfigureAwait(false);
            await output.FlushAsync().ConfigureAwait(false);
            await Task.Delay(everyMs).ConfigureAwait(false);
        }
        response.Close();
    }

    // Bodies a hostile server forges: a zip bomb in place of files.zip, and a rollback.
    private byte[]? FaultBody(string urlPath, FaultOptions? faults)
    {
        if (faults == null) return null;
        if (faults.ZipBombBytes is long bomb && urlPath.EndsWith(".zip", StringComparison.Ordinal))
        {
            return ZipOf(("files.t", new ZeroStream(bomb)), ("junk.bin", new ZeroStream(bomb)));
        }
        if (faults.RollbackTo is { } old)
        {
            var folder = Path.Combine(_root, old);
            if (urlPath.EndsWith("/ver.t", StringComparison.Ordinal)) return "999.0.0"u8.ToArray();
            if (urlPath.EndsWith("/files.zip", StringComparison.Ordinal))
            {
                return ZipOf(
                    ("files.t", File.OpenRead(Path.Combine(folder, "files.t"))),
                    ("files.t.sig", File.OpenRead(Path.Combine(folder, "files.t.sig"))),
                    ("ver.t", File.OpenRead(Path.Combine(folder, "ver.t"))));
            }
        }
        return null;
    }

    private static byte[] ZipOf(params (string Name, Stream Content)[] entries)
    {
        var zip = new MemoryStream();
        using (var archive = new System.IO.Compression.ZipArchive(zip, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, content) in entries)
            {
                using var source = content;
                using var target = archive.CreateEntry(name, System.IO.Compression.CompressionLevel.SmallestSize).Open();
                source.CopyTo(target);
            }
        }
        return zip.ToArray();
    }

    /// <summary>Reads as <c>length</c> zero bytes without holding them.</summary>
    private sealed class ZeroStream(long length) : Stream
    {
        private long _position;

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => length;
        public override long Position { get => _position; set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count)
        {
            int n = (int)Math.Min(count, length - _position);
            Array.Clear(buffer, offset, n);
            _position += n;
            return n;
        }

        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    private string? Resolve(string urlPath)
    {
        var relative = Uri.UnescapeDataString(urlPath).TrimStart('/');
        if (relative == LatestAlias || relative.StartsWith(LatestAlias + "/", StringComparison.Ordinal))
        {
            var latest = LatestVersion();
            if (latest == null) return null;
            relative = latest + relative[LatestAlias.Length..];
        }
        var full = Path.GetFullPath(Path.Combine(_root, relative));
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return File.Exists(full) ? full : null;
    }

    private void Finish(HttpListenerRequest request, HttpListenerResponse response, int status)
    {
        response.StatusCode = status;
        response.ContentLength64 = 0;
        Record(request, status);
        response.Close();
    }

    // "bytes=A-" or "bytes=A-B"; anything else (suffix or several ranges) is served whole.
    private static (long From, long To)? ParseRange(string? header, long length)
    {
        if (header == null || !header.StartsWith("bytes=", StringComparison.Ordinal)) return null;
        var ranges = header["bytes=".Length..];
        if (ranges.Contains(',')) return null;
        int dash = ranges.IndexOf('-');
        if (dash <= 0) return null;
        if (!long.TryParse(ranges[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var from)) return null;
        long to = length - 1;
        var end = ranges[(dash + 1)..];
        if (end.Length > 0)
        {
            if (!long.TryParse(end, NumberStyles.None, CultureInfo.InvariantCulture, out to) || to < from) return null;
            to = Math.Min(to, length - 1);
        }
        return (from, to);
    }

    private static long? VersionKey(string name)
    {
        var parts = name.Split('.');
        if (parts.Length != 3) return null;
        long key = 0;
        foreach (var part in parts)
        {
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n > 0xFFFFF) return null;
            key = (key << 20) | (uint)n;
        }
        return key;
    }
}
