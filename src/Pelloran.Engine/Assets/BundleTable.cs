namespace Pelloran.Engine;

/// <summary>
/// The bundles a world opened and has not unloaded, in order of opening. A name not found is
/// looked up among the bundles opened with no world (by a tool, or a thread no world started).
/// </summary>
public sealed class BundleTable
{
    private readonly List<AssetBundle> _loaded = new();
    private readonly BundleTable? _process;

    internal BundleTable(BundleTable? process) => _process = process;

    public IReadOnlyCollection<AssetBundle> All
    {
        get
        {
            lock (_loaded)
                return _process == null ? _loaded.ToArray() : [.. _loaded, .. _process.All];
        }
    }

    public AssetBundle? Find(string name)
    {
        lock (_loaded)
            foreach (var b in _loaded)
                if (b.Name == name) return b;
        return _process?.Find(name);
    }

    internal void Add(AssetBundle b) { lock (_loaded) _loaded.Add(b); }

    internal void Remove(AssetBundle b) { lock (_loaded) _loaded.Remove(b); }
}
