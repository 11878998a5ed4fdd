using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Loomkit.Cli.Serve;

/// <summary>A loopback HTTP server: the request log, then the faults, then the server's own answer.</summary>
public abstract class HttpServerBase : IDisposable
{
    private readonly ConcurrentQueue<RequestRecord> _requests = new();
    private volatile FaultOptions? _faults;
    private WebApplication? _app;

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

    /// <summary>Requests answered so far, oldest first (the last <see cref="RequestLogMiddleware.Capacity"/>).</summary>
    public IReadOnlyList<RequestRecord> Requests => _requests.ToArray();

    public void ClearRequests() => _requests.Clear();

    /// <summary>The largest request body the server reads.</summary>
    protected virtual long MaxRequestBodyBytes => 1024 * 1024;

    /// <summary>Listens on <paramref name="port"/>, or on a free port when it is 0.</summary>
    public void Start(int port)
    {
        // The empty builder reads no configuration files or environment and logs nothing, which keeps start-up short.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, port);
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = MaxRequestBodyBytes;
        });
        // The host must not take Ctrl+C or SIGTERM: whoever owns the process decides when the server stops.
        builder.Services.AddSingleton<IHostLifetime, ProcessOwnsLifetime>();
        var app = builder.Build();
        app.Use(next => new RequestLogMiddleware(next, _requests).InvokeAsync);
        app.Use(next => new FaultMiddleware(next, () => _faults).InvokeAsync);
        app.Run(context => HandleAsync(context, FaultMiddleware.For(context)));
        try
        {
            app.StartAsync().GetAwaiter().GetResult();
        }
        catch
        {
            app.DisposeAsync().AsTask().GetAwaiter().GetResult();
            throw;
        }
        _app = app;
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Port = new Uri(address).Port;
    }

    public void Dispose()
    {
        var app = Interlocked.Exchange(ref _app, null);
        if (app != null)
        {
            // Stopping with a cancelled token aborts open connections (a trickling download) instead of waiting for them.
            using var now = new CancellationTokenSource();
            now.Cancel();
            try
            {
                app.StopAsync(now.Token).GetAwaiter().GetResult();
            }
            catch (Exception e) when (e is OperationCanceledException or AggregateException)
            {
            }
            app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        GC.SuppressFinalize(this);
    }

    /// <summary>Answers one request; <paramref name="faults"/> are those that touch it, for the server's own forged answers.</summary>
    protected abstract Task HandleAsync(HttpContext context, FaultOptions? faults);

    private sealed class ProcessOwnsLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
