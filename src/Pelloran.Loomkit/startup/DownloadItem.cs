namespace Pelloran.Loomkit;

/// <summary>One file to download.</summary>
public class DownloadItem
{
    /// <summary>An absolute address beginning with "http", or a path relative to the download manager's base address.</summary>
    public string? url;

    /// <summary>Where the file goes; its ".tmp" lies beside it while it downloads.</summary>
    public string localPath;

    /// <summary>Expected size in bytes; 0 means unknown (a batch then asks the server).</summary>
    public long fileSize;

    /// <summary>Failed attempts so far; only the retry-forever policy resets it.</summary>
    public int errorTime;

    /// <summary>A body larger than this fails the attempt as soon as it shows (0: no limit).</summary>
    internal long maxSize;

    /// <summary>
    /// The MD5 the file must have (lowercase hex), or null. A transfer resumed from a ".tmp" that
    /// ends with another MD5 fails its attempt and drops the ".tmp", so the next attempt starts over.
    /// </summary>
    internal string? md5;

    /// <summary>When set, a downloaded ".zip" yields only these entries, each no larger than its cap.</summary>
    internal IReadOnlyDictionary<string, long>? unzipEntries;

    /// <summary>The last failure logged for this item.</summary>
    internal volatile string? lastCause;

    /// <summary>Set by the owner to end the item's attempts (and its batch) after the current one.</summary>
    internal volatile bool cancelled;

    /// <param name="localPath">null: the data folder + <paramref name="url"/>.</param>
    public DownloadItem(string? url, long fileSize, string? localPath)
    {
        this.url = url;
        this.fileSize = fileSize;
        this.localPath = localPath ?? FileUtil.Instance.SavePath + url;
    }
}
