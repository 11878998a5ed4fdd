namespace Pelloran.Loomkit;

/// <summary>Payload of "DownloadComplete" + id and "DownloadError" + id.</summary>
public class DownloadEventArgs : GameEventArgs
{
    private string _id;

    public DownloadEventArgs(string id, DownloadItem? item)
    {
        _id = id;
        Item = item;
    }

    public override string Id
    {
        get => _id;
        set => _id = value;
    }

    public DownloadItem? Item { get; set; }

    /// <summary>The task that raised it: ids are reused, so listeners only take their own task's events.</summary>
    internal object? Owner { get; set; }

    /// <summary>An error after which the task gives up (its id may then go back to the pool).</summary>
    internal bool IsFinal { get; set; }

    public override void Clear() => Item = null;
}
