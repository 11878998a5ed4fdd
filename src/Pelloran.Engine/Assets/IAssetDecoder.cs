namespace Pelloran.Engine;

/// <summary>
/// Turns the stored bytes of one asset type into engine objects. <see cref="Decode"/> may run on
/// a worker thread and must touch no scene object; <see cref="Create"/> runs on the main thread.
/// </summary>
public interface IAssetDecoder
{
    object? Decode(BundleIndexEntry entry, byte[] bytes, string source);

    /// <summary>The asset first, then its sub-assets.</summary>
    IReadOnlyList<EngineObject> Create(BundleIndexEntry entry, object? decoded, AssetBundle bundle);
}
