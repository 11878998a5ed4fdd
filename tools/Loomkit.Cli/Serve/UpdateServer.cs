/*
 * Answers GET and HEAD requests for files in a folder of version folders, or sends a forged body
 * when the fault options ask for one. HandleAsync tries FaultBody first, then Resolve, and answers
 * 404 when both return null. Resolve maps the URL to a path under the root, swapping a leading
 * "latest" for the folder that LatestVersion picks by VersionKey. The root path is set once, while
 * the folders are read anew on each lookup, so a newly added version counts from the next request.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Loomkit.Cli.Serve;

/// <summary>
/// Serves the files of a folder of update versions (one folder per version, as the packer writes
/// them) with HEAD and single byte ranges. The first path segment "latest" names the highest
/// version folder, so a configuration can point at the newest build without knowing it.
/// </summary>
public sealed class UpdateServer : HttpServerBase
{
    public const string LatestAlias = "latest";
    private const string OctetStream = "application/octet-stream";

    private readonly string _root;

    /// <summary>
    /// Made absolute here because Resolve compares full paths against this prefix; a later change
    /// of working directory has no effect either.
    /// </summary>
    public UpdateServer(string versionsRoot)
    {
        _root = Path.GetFullPath(versionsRoot);
    }

    public string Root => _root;

    /// <summary>The highest folder under the root whose name is three numbers, or null.</summary>
    public string? LatestVersion()
    {
        if (!Directory.Exists(_root)) return null;
        // Sorting by the numeric key puts 1.10.0 above 1.9.0, which text order would reverse.
        // Folders whose name gives no key drop out, and with none left the result is null.
        return Directory.GetDirectories(_root)
            .Select(Path.GetFileName)
            .Select(name => (Name: name!, Key: VersionKey(name!)))
            .Where(v => v.Key != null)
            .OrderByDescending(v => v.Key!.Value)
            .Select(v => v.Name)
            .FirstOrDefault();
    }

    protected override Task HandleAsync(HttpContext context, FaultOptions? faults)
    {
        var request = context.Request;
        if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method))
        {
            context.Response.StatusCode = 405;
            return Task.CompletedTask;
        }
        var urlPath = request.Path.Value ?? "/";
        // The order matters: a forged body wins over the real file of the same path, and it is
        // sent without range support.
        IResult answer = FaultBody(urlPath, faults) is { } forged ? TypedResults.Bytes(forged, OctetStream)
            : Resolve(urlPath) is { } file ? TypedResults.PhysicalFile(file, OctetStream, enableRangeProcessing: true)
            : TypedResults.NotFound();
        return answer.ExecuteAsync(context);
    }

    // Bodies a hostile server forges: a zip bomb in place of files.zip, and a rollback.
    private byte[]? FaultBody(string urlPath, FaultOptions? faults)
    {
        // Matches on the raw URL, before "latest" is resolved, so a fault applies under any
        // version folder, even one that does not exist. When both faults are set, the zip bomb
        // takes the .zip requests and the rollback still answers ver.t.
        if (faults == null) return null;
        if (faults.ZipBombBytes is long bomb && urlPath.EndsWith(".zip", StringComparison.Ordinal))
        {
            return ZipOf(("files.t", new ZeroStream(bomb)), ("junk.bin", new ZeroStream(bomb)));
        }
        if (faults.RollbackTo is { } old)
        {
            var folder = Path.Combine(_root, old);
            // The loose ver.t claims a very high version, while files.zip below carries the list,
            // signature and ver.t of the older folder.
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
        // The archive must be disposed before ToArray, since its central directory is written only
        // then.
        using (var archive = new System.IO.Compression.ZipArchive(zip, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, content) in entries)
            {
                using var source = content;
                // Create mode allows one open entry at a time, so both streams close at the end of
                // each pass.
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
            // Near the end this yields less than count, then 0, which tells CopyTo to stop. The
            // minimum never exceeds count, so the cast to int cannot overflow.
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
        // Without the trim, Path.Combine would take a path with a leading slash as rooted and drop
        // _root.
        var relative = urlPath.TrimStart('/');
        if (relative == LatestAlias || relative.StartsWith(LatestAlias + "/", StringComparison.Ordinal))
        {
            var latest = LatestVersion();
            if (latest == null) return null;
            // With 1.4.0 as the highest folder, "latest/files.zip" becomes "1.4.0/files.zip". A
            // bare "latest" becomes a folder name, which fails File.Exists below and ends as 404.
            relative = latest + relative[LatestAlias.Length..];
        }
        var full = Path.GetFullPath(Path.Combine(_root, relative));
        // GetFullPath has already folded any "..", so "../v2/a" under /srv/v gives /srv/v2/a. The
        // separator in the prefix is what keeps that sibling folder from matching.
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return File.Exists(full) ? full : null;
    }

    /// <summary>
    /// Packs three numbers into one comparable value, 20 bits each, so 60 bits in all and never
    /// negative. "1.2.3" gives (1 &lt;&lt; 40) + (2 &lt;&lt; 20) + 3 = 1099513724931. A part above
    /// 0xFFFFF would spill into its neighbour, hence null; signs, blanks and empty parts are
    /// refused too.
    /// </summary>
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
