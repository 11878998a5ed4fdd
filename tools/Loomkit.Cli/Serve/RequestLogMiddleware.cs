using System.Collections.Concurrent;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Extensions;

namespace Loomkit.Cli.Serve;

/// <summary>Records each request with the status it was answered, when the answer starts.</summary>
public sealed class RequestLogMiddleware(RequestDelegate next, ConcurrentQueue<RequestRecord> records)
{
    public const int Capacity = 10000;

    public Task InvokeAsync(HttpContext context)
    {
        var request = context.Request;
        string method = request.Method;
        string pathAndQuery = request.GetEncodedPathAndQuery();
        string? range = request.Headers.Range.Count > 0 ? request.Headers.Range.ToString() : null;
        // Recorded before the headers leave, so that a client that has seen them finds the record.
        context.Response.OnStarting(() =>
        {
            records.Enqueue(new RequestRecord(method, pathAndQuery, range, context.Response.StatusCode));
            while (records.Count > Capacity) records.TryDequeue(out _);
            return Task.CompletedTask;
        });
        return next(context);
    }
}
