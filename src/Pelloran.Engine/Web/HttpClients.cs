using System.Net;

namespace Pelloran.Engine;

/// <summary>
/// The process's HTTP clients, both made here so that connection pooling, redirects and the proxy
/// follow one set of rules: redirects are followed (never from https to http), the proxy is the
/// system's (HTTP_PROXY and the like), connections are renewed every two minutes so that a changed
/// address is seen. Neither client has an overall timeout: each caller bounds its own requests.
/// </summary>
public static class HttpClients
{
    /// <summary>Decodes compressed answers: web requests read text and data.</summary>
    public static HttpClient Web { get; } = Create(DecompressionMethods.All);

    /// <summary>Keeps the bytes as served, so that downloads resume by byte ranges and check their sizes.</summary>
    public static HttpClient Raw { get; } = Create(DecompressionMethods.None);

    private static HttpClient Create(DecompressionMethods decompression) => new(new SocketsHttpHandler
    {
        AutomaticDecompression = decompression,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        PooledConnectionIdleTimeout = TimeSpan.FromSeconds(10),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };
}
