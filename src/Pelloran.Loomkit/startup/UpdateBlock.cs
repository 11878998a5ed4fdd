namespace Pelloran.Loomkit;

/// <summary>Why the last update check or update could not be taken, when the data folder is the reason.</summary>
internal enum UpdateBlock
{
    None,
    /// <summary>The disk has less room than the update needs; see <see cref="UpdateManager.SpaceNeeded"/>.</summary>
    NoSpace,
    /// <summary>The data folder cannot be written.</summary>
    ReadOnly,
}
