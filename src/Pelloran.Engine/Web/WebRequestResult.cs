namespace Pelloran.Engine;

/// <summary>How a <see cref="WebRequest"/> ended.</summary>
public enum WebRequestResult
{
    InProgress,
    Success,
    /// <summary>No answer: the host could not be reached, the connection broke, or a file could not be read.</summary>
    ConnectionError,
    /// <summary>The server answered with a status of 400 or above; the body is kept.</summary>
    ProtocolError,
    TimedOut,
    /// <summary>Aborted by the caller, or by the world shutting down.</summary>
    Aborted,
}
