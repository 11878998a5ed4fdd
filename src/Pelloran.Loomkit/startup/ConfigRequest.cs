using System.Net;

namespace Pelloran.Loomkit;

/// <summary>
/// One HTTP GET with a time-out, run off the main thread; a frame task waits for
/// <see cref="IsDone"/> and then reads the outcome. A network failure or time-out sets
/// <see cref="Error"/>; an answer with an error status also sets <see cref="IsHttpError"/>.
/// </summary>
public sealed class ConfigRequest
{
    private static readonly HttpClient Http = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionIdleTimeout = TimeSpan.FromSeconds(10),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly Task _task;

    public ConfigRequest(string address, int timeoutSeconds)
    {
        _task = Task.Run(() => Send(address, timeoutSeconds));
    }

    public bool IsDone => _task.IsCompleted;

    public string? Error { get; private set; }

    public bool IsHttpError { get; private set; }

    public string Text { get; private set; } = "";

    private async Task Send(string address, int timeoutSeconds)
    {
        try
        {
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds));
            using var response = await Http.GetAsync(address, cts.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                IsHttpError = true;
                Error = "HTTP/1.1 " + (int)response.StatusCode + " " + response.ReasonPhrase;
                return;
            }
            Text = body;
        }
        catch (OperationCanceledException)
        {
            Error = "Request timeout";
        }
        catch (Exception e)
        {
            Error = e.Message;
        }
    }
}
