using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>
/// One HTTP GET with a time-out over the engine's web request; a frame task waits for
/// <see cref="IsDone"/> and then reads the outcome. A network failure or time-out sets
/// <see cref="Error"/>; an answer with an error status also sets <see cref="IsHttpError"/>.
/// </summary>
public sealed class ConfigRequest
{
    private readonly WebRequest _request;

    public ConfigRequest(string address, int timeoutSeconds)
    {
        _request = WebRequest.Get(address, TimeSpan.FromSeconds(timeoutSeconds));
    }

    public bool IsDone => _request.IsDone;

    public string? Error => _request.IsDone ? _request.Error : null;

    public bool IsHttpError => _request.IsHttpError;

    public string Text => _request.Result == WebRequestResult.Success ? _request.Text : "";
}
