namespace Loomkit.Cli.Serve;

/// <summary>Faults the game server injects, for tests of the client's connection handling.</summary>
public sealed class GameFaults
{
    /// <summary>Never answer keep-alive requests: the client times out and reconnects.</summary>
    public bool IgnoreKeepAlive { get; init; }

    /// <summary>Send the first half of the next frame, then close the connection.</summary>
    public bool CloseMidFrame { get; init; }

    /// <summary>Write every frame one byte at a time.</summary>
    public bool ByteAtATime { get; init; }

    /// <summary>Send frames whose length field is 2, below the 3 of an empty body.</summary>
    public bool ShortLength { get; init; }

    /// <summary>Send frames whose length field is larger than the client's 3 MiB receive buffer.</summary>
    public bool OversizeLength { get; init; }

    /// <summary>Wait this long before each reply.</summary>
    public int DelayMs { get; init; }

    public bool Any => IgnoreKeepAlive || CloseMidFrame || ByteAtATime || ShortLength || OversizeLength || DelayMs > 0;

    public override string ToString()
    {
        var parts = new List<string>();
        if (IgnoreKeepAlive) parts.Add("no keep-alive answers");
        if (CloseMidFrame) parts.Add("close mid-frame");
        if (ByteAtATime) parts.Add("one byte per write");
        if (ShortLength) parts.Add("length below 3");
        if (OversizeLength) parts.Add("length beyond the receive buffer");
        if (DelayMs > 0) parts.Add("replies delayed " + DelayMs + " ms");
        return parts.Count == 0 ? "none" : string.Join(", ", parts);
    }
}
