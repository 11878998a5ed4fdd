using System.Text;
using Microsoft.AspNetCore.Http;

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

    protected override long MaxRequestBodyBytes => MaxBody;

    protected override async Task HandleAsync(HttpContext context, FaultOptions? faults)
    {
        var request = context.Request;
        var response = context.Response;
        int status;
        string answer;
        if (request.Path.Value != Path) (status, answer) = (404, "no such endpoint");
        else if (!HttpMethods.IsPost(request.Method)) (status, answer) = (405, "POST a multipart form");
        else if (request.ContentLength > MaxBody) (status, answer) = (413, "too large");
        else
        {
            try
            {
                var stored = await StoreAsync(request, context.RequestAborted).ConfigureAwait(false);
                (status, answer) = stored.Count > 0 ? (200, string.Join("\n", stored)) : (400, "no file part in the form");
            }
            catch (BadHttpRequestException e)
            {
                (status, answer) = (e.StatusCode, e.Message);
            }
            catch (InvalidDataException e)
            {
                (status, answer) = (400, e.Message);
            }
        }
        var body = Encoding.UTF8.GetBytes(answer + "\n");
        response.StatusCode = status;
        response.ContentType = "text/plain; charset=utf-8";
        response.ContentLength = body.Length;
        await response.Body.WriteAsync(body, context.RequestAborted).ConfigureAwait(false);
    }

    private async Task<List<string>> StoreAsync(HttpRequest request, CancellationToken cancel)
    {
        if (!request.HasFormContentType || !(request.ContentType ?? "").StartsWith("multipart/form-data", StringComparison.OrdinalIgnoreCase))
            throw new InvalidDataException("not a multipart form");
        IFormCollection form;
        try
        {
            form = await request.ReadFormAsync(cancel).ConfigureAwait(false);
        }
        catch (IOException e)
        {
            throw new InvalidDataException("the form ends early: " + e.Message, e);
        }
        var stored = new List<string>();
        foreach (var file in form.Files)
        {
            var name = SafeName(file.FileName, Interlocked.Increment(ref _stored));
            Directory.CreateDirectory(Root);
            await using (var target = File.Create(System.IO.Path.Combine(Root, name)))
            {
                await file.CopyToAsync(target, cancel).ConfigureAwait(false);
            }
            stored.Add($"{file.Name} {name} {file.ContentType} {file.Length}");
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
}
