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
        var file = Resolve(request.Url?.AbsolutePath ?? "/");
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
        response.StatusCode = status;
        response.ContentType = "application/octet-stream";
        response.ContentLength64 = count;
        Record(request, status);
        if (head)
        {
            response.Close();
            return;
        }
        stream.Seek(from, SeekOrigin.Begin);
        await SendBodyAsync(response, stream, count, faults).ConfigureAwait(false);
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
