namespace Pelloran.Loomkit;

/// <summary>Payload of "DownloadProcess" + id: bytes done and expected so far.</summary>
public class DownloadProcessEventArgs : GameEventArgs
{
    private string _id;

    public DownloadProcessEventArgs(string id, long currSize, long totalSize, DownloadItem? item)
    {
        _id = id;
        CurrSize = currSize;
        TotalSize = totalSize;
        Item = item;
    }

    public override string Id
    {
        get => _id;
        set => _id = value;
    }

    public long CurrSize { get; set; }

    public long TotalSize { get; set; }

    public DownloadItem? Item { get; set; }

    /// <summary>The task that raised it, see <see cref="DownloadEventArgs"/>.</summary>
    internal object? Owner { get; set; }

    public override void Clear() => Item = null;
}
