using System.Net;
using System.Text;

namespace Loomkit.Cli.Serve;

/// <summary>
/// The image-upload endpoint for development: POST a multipart form to "/upload"; each file part
/// is stored under <see cref="Root"/> with its file name reduced to a plain name (no folders), and
/// the answer lists what was stored. It fails on demand through <see cref="HttpServerBase.Faults"/>
/// (answer 500, delay, a number of times).
/// </summary>
public sealed class UploadServer : HttpServerBase
{
    public const string Path = "/upload";
    private const long MaxBody = 32L * 1024 * 1024;
    private int _stored;

    public UploadServer(string root)
    {
        Root = System.IO.Path.GetFullPath(root);
    }

    public string Root { get; }

    /// <summary>The address clients post to.</summary>
    public string UploadUrl => BaseUrl + Path;

    protected override async Task HandleAsync(HttpListenerContext context, FaultOptions? faults)
    {
        var request = context.Request;
        var response = context.Response;
        int status;
        string answer;
        if (request.Url?.AbsolutePath != Path) (status, answer) = (404, "no such endpoint");
        else if (request.HttpMethod != "POST") (status, answer) = (405, "POST a multipart form");
        else if (request.ContentLength64 > MaxBody) (status, answer) = (413, "too large");
        else
        {
            try
            {
                var stored = await StoreAsync(request).ConfigureAwait(false);
                (status, answer) = stored.Count > 0 ? (200, string.Join("\n", stored)) : (400, "no file part in the form");
            }
            catch (InvalidDataException e)
            {
                (status, answer) = (400, e.Message);
            }
        }
        var body = Encoding.UTF8.GetBytes(answer + "\n");
        response.StatusCode = status;
        response.ContentType = "text/plain; charset=utf-8";
        response.ContentLength64 = body.Length;
        Record(request, status);
        await response.OutputStream.WriteAsync(body).ConfigureAwait(false);
        response.Close();
    }

    private async Task<List<string>> StoreAsync(HttpListenerRequest request)
    {
        var type = request.ContentType ?? "";
        var boundary = type.Split(';').Select(p => p.Trim()).FirstOrDefault(p => p.StartsWith("boundary=", StringComparison.OrdinalIgnoreCase))?["boundary=".Length..].Trim('"');
        if (!type.StartsWith("multipart/form-data", StringComparison.OrdinalIgnoreCase) || string.IsNullOrEmpty(boundary))
            throw new InvalidDataException("not a multipart form");
        using var ms = new MemoryStream();
        await request.InputStream.CopyToAsync(ms).ConfigureAwait(false);
        var stored = new List<string>();
        foreach (var part in MultipartParts(ms.ToArray(), boundary))
        {
            if (part.FileName == null) continue;
            var name = SafeName(part.FileName, Interlocked.Increment(ref _stored));
            Directory.CreateDirectory(Root);
            await File.WriteAllBytesAsync(System.IO.Path.Combine(Root, name), part.Data).ConfigureAwait(false);
            stored.Add($"{part.Name} {name} {part.ContentType} {part.Data.Length}");
        }
        return stored;
    }

    /// <summary>A file name without folders or odd characters, so that a client cannot write outside the root.</summary>
    internal static string SafeName(string fileName, int serial)
    {
        var plain = System.IO.Path.GetFileName(fileName.Replace('\\', '/'));
        var clean = new string(plain.Select(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_' ? c : '_').ToArray()).TrimStart('.');
        return clean.Length == 0 ? "upload" + serial : clean;
    }

    internal sealed record Part(string? Name, string? FileName, string? ContentType, byte[] Data);

    internal static IEnumerable<Part> MultipartParts(byte[] body, string boundary)
    {
        var delimiter = Encoding.ASCII.GetBytes("--" + boundary);
        int at = IndexOf(body, delimiter, 0);
        while (at >= 0)
        {
            int start = at + delimiter.Length;
            if (start + 1 < body.Length && body[start] == '-' && body[start + 1] == '-') yield break;
            start += 2; // CRLF
            int headerEnd = IndexOf(body, "\r\n\r\n"u8.ToArray(), start);
            if (headerEnd < 0) throw new InvalidDataException("a form part has no end of headers");
            var headers = Encoding.UTF8.GetString(body, start, headerEnd - start).Split("\r\n");
            int next = IndexOf(body, delimiter, headerEnd + 4);
            if (next < 0) throw new InvalidDataException("the form has no closing boundary");
            var data = body.AsSpan(headerEnd + 4, next - 2 - (headerEnd + 4)).ToArray();
            string? name = null, fileName = null, contentType = null;
            foreach (var h in headers)
            {
                if (h.StartsWith("Content-Disposition:", StringComparison.OrdinalIgnoreCase))
                {
                    name = Param(h, "name");
                    fileName = Param(h, "filename");
                }
                else if (h.StartsWith("Content-Type:", StringComparison.OrdinalIgnoreCase))
                {
                    contentType = h["Content-Type:".Length..].Trim();
                }
            }
            yield return new Part(name, fileName, contentType, data);
            at = next;
        }
    }

    private static string? Param(string header, string key)
    {
        foreach (var piece in header.Split(';'))
        {
            var p = piece.Trim();
            if (p.StartsWith(key + "=", StringComparison.OrdinalIgnoreCase)) return p[(key.Length + 1)..].Trim('"');
        }
        return null;
    }

    private static int IndexOf(byte[] haystack, byte[] needle, int from) =>
        from > haystack.Length ? -1 : haystack.AsSpan(from).IndexOf(needle) is var i and >= 0 ? i + from : -1;
}
