namespace Loomkit.Cli.Serve;

/// <summary>
/// Faults a development server injects into its answers, for tests of the client's download path.
/// Set on a running server (<see cref="HttpServerBase.Faults"/>) and clear it again to let the
/// server heal.
/// </summary>
public sealed class FaultOptions
{
    private int _remaining;

    /// <summary>Send the headers and this many body bytes, then drop the connection.</summary>
    public long? DropAfterBytes { get; init; }

    /// <summary>Answer 500 instead of the file.</summary>
    public bool Answer500 { get; init; }

    /// <summary>Announce the whole length but send only this many bytes, then close the connection cleanly.</summary>
    public long? ShortBodyBytes { get; init; }

    /// <summary>Wait this long before answering.</summary>
    public int DelayMs { get; init; }

    /// <summary>Answer every request with the whole file, as a server without range support does.</summary>
    public bool IgnoreRanges { get; init; }

    /// <summary>Send this many bytes more than the file has, and announce them in the length.</summary>
    public long? OversizeBytes { get; init; }

    /// <summary>Send the body one byte at a time, this many milliseconds apart.</summary>
    public int TrickleMs { get; init; }

    /// <summary>Answer a ".zip" request with a small archive whose files.t expands to this many bytes, beside a junk entry as large.</summary>
    public long? ZipBombBytes { get; init; }

    /// <summary>
    /// Announce a version far above every real one in ver.t, and answer files.zip with this older
    /// version's genuine signed list, signature and ver.t, as a server rolling a client back would.
    /// </summary>
    public string? RollbackTo { get; init; }

    /// <summary>Only requests whose path contains this text are touched; null touches every request.</summary>
    public string? PathFilter { get; init; }

    /// <summary>Touch this many matching requests, then behave again; 0 touches every one.</summary>
    public int Times
    {
        get => _times;
        init
        {
            _times = value;
            _remaining = value;
        }
    }

    private readonly int _times;

    /// <summary>True when this request is to be touched (and counts it against <see cref="Times"/>).</summary>
    internal bool Applies(string path)
    {
        if (PathFilter != null && !path.Contains(PathFilter, StringComparison.Ordinal)) return false;
        if (_times <= 0) return true;
        return Interlocked.Decrement(ref _remaining) >= 0;
    }
}
