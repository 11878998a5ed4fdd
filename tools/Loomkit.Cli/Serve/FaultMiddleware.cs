/*
 * Spoils HTTP answers on purpose, one request at a time. InvokeAsync asks for the current faults,
 * passes the request on unchanged when none apply, and otherwise works in a fixed order: delay,
 * 500, range headers, then the body. For body faults it swaps the response's body feature for a
 * FaultStream while the rest of the pipeline runs, so handlers write as usual and the stream cuts
 * or slows what they send.
 */
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Loomkit.Cli.Serve;

/// <summary>
/// Applies the server's current <see cref="FaultOptions"/> to the requests they touch: a delay, a
/// 500, ranges ignored, and the body faults (drop, short body, oversize, trickle) on whatever the
/// server answers.
/// </summary>
public sealed class FaultMiddleware(RequestDelegate next, Func<FaultOptions?> current)
{
    /// <summary>The faults touching this request, or null.</summary>
    public static FaultOptions? For(HttpContext context) => context.Features.Get<FaultOptions>();

    public async Task InvokeAsync(HttpContext context)
    {
        // The options object is fetched once per request, so replacing it midway affects only
        // later requests.
        var faults = current();
        if (faults == null || !faults.Applies(context.Request.Path.Value ?? ""))
        {
            await next(context).ConfigureAwait(false);
            return;
        }
        // Lets code further down the pipeline see the same faults through For.
        context.Features.Set(faults);
        var response = context.Response;
        if (faults.DelayMs > 0) await Task.Delay(faults.DelayMs, context.RequestAborted).ConfigureAwait(false);
        if (faults.Answer500)
        {
            response.StatusCode = 500;
            return;
        }
        if (faults.IgnoreRanges)
        {
            // Without these headers the handler sees a request for the full content. Accept-Ranges
            // is removed only when the answer starts, because a handler may set it after this
            // point.
            context.Request.Headers.Range = default;
            context.Request.Headers.IfRange = default;
            response.OnStarting(() =>
            {
                response.Headers.AcceptRanges = default;
                return Task.CompletedTask;
            });
        }
        long extra = faults.OversizeBytes ?? 0;
        // No fault touches the body, so the response stream stays unwrapped.
        if (faults.DropAfterBytes == null && faults.ShortBodyBytes == null && faults.TrickleMs <= 0 && extra <= 0)
        {
            await next(context).ConfigureAwait(false);
            return;
        }
        if (extra > 0)
        {
            // The handler sets the length later, so it is raised just before the headers go out:
            // 1000 bytes with 24 extra are announced as 1024. Without this the padding would
            // exceed the announced Content-Length, which the server rejects.
            response.OnStarting(() =>
            {
                if (response.ContentLength is long n && IsContent(response.StatusCode)) response.ContentLength = n + extra;
                return Task.CompletedTask;
            });
        }
        var original = context.Features.GetRequiredFeature<IHttpResponseBodyFeature>();
        var body = new FaultStream(original.Stream, faults);
        context.Features.Set<IHttpResponseBodyFeature>(new StreamResponseBodyFeature(body, original));
        try
        {
            await next(context).ConfigureAwait(false);
            // The padding is zero bytes and goes through the fault stream, so the limit and the
            // trickle apply to it too. HEAD answers carry no body and get none.
            if (extra > 0 && IsContent(response.StatusCode) && !HttpMethods.IsHead(context.Request.Method))
                await body.WriteAsync(new byte[extra], context.RequestAborted).ConfigureAwait(false);
            await body.FlushAsync(context.RequestAborted).ConfigureAwait(false);
        }
        finally
        {
            // Gives outer middleware the real body back, also after an exception.
            context.Features.Set(original);
        }
    }

    /// <summary>
    /// Other answers, such as 404 or 304, are neither padded nor given a longer length.
    /// </summary>
    private static bool IsContent(int status) => status is 200 or 206;

    /// <summary>The response body as the faults let it through.</summary>
    private sealed class FaultStream(Stream inner, FaultOptions faults) : Stream
    {
        // Aborting the connection would discard what the transport has not sent yet, so a drop ends the
        // answer short as a short body does: the bytes so far arrive, then the connection closes.
        private readonly long _limit = Math.Min(faults.DropAfterBytes ?? long.MaxValue, faults.ShortBodyBytes ?? long.MaxValue);
        /// <summary>
        /// Bytes passed on to the inner stream so far, padding included; bytes cut off by the limit
        /// do not count.
        /// </summary>
        private long _sent;

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => _sent; set => throw new NotSupportedException(); }

        public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            // Bytes past the limit are discarded without an error, so the handler carries on as if
            // they were sent. With a limit of 1000 and 900 sent, a write of 300 passes 100 on and
            // later writes pass none. The cast fits because the minimum is at most buffer.Length.
            var part = buffer[..(int)Math.Min(buffer.Length, _limit - _sent)];
            if (faults.TrickleMs > 0)
            {
                // Each byte is flushed before the wait; otherwise buffering could join them into
                // one block. At 5 ms a byte, 200 bytes take about a second or more.
                for (int i = 0; i < part.Length; i++)
                {
                    await inner.WriteAsync(part.Slice(i, 1), cancellationToken).ConfigureAwait(false);
                    await inner.FlushAsync(cancellationToken).ConfigureAwait(false);
                    await Task.Delay(faults.TrickleMs, cancellationToken).ConfigureAwait(false);
                }
            }
            else
            {
                await inner.WriteAsync(part, cancellationToken).ConfigureAwait(false);
            }
            _sent += part.Length;
        }

        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

        public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);

        /// <summary>
        /// Only the asynchronous path applies the limit and the trickle, so synchronous calls are
        /// refused instead of slipping past them.
        /// </summary>
        public override void Flush() => throw new NotSupportedException("the body is written asynchronously");
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException("the body is written asynchronously");
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
