namespace Pelloran.Loomkit;

/// <summary>What reading a file list does with a line that is not a valid entry.</summary>
public enum FileListMode
{
    /// <summary>The line is dropped and the rest is read (installed lists, package lists).</summary>
    Skip,

    /// <summary>The whole list is refused (a server's list, before anything is fetched or installed).</summary>
    Fail,
}
