using System.IO.Compression;

namespace Pelloran.Engine;

/// <summary>
/// An opened bundle (container format: <see cref="BundleFormat"/>). Opening reads only the index;
/// each asset is read from its own archive entry the first time it is asked for, and then kept, so
/// that asking again returns the same objects. Use from the main thread; the asynchronous forms do
/// their reading and decoding on a worker and complete on the main thread in a later frame.
/// </summary>
public sealed class AssetBundle
{
    private readonly object _archiveLock = new();
    private readonly Stream _stream;
    private readonly ZipArchive _archive;
    private readonly BundleIndex _index;
    private readonly string _source;
    // Objects made from each index entry, so that every way of asking (exact name, other case) gets the same ones.
    private readonly Dictionary<BundleIndexEntry, EngineObject[]> _objects = new(ReferenceEqualityComparer.Instance);
    // Entries whose objects are being made: a template that refers to itself must not recurse.
    private readonly HashSet<BundleIndexEntry> _creating = new(ReferenceEqualityComparer.Instance);
    private bool _unloaded;
    private BundleTable? _table;

    /// <summary>The bundle name given at build time, e.g. "ui/login.bundle" or "res".</summary>
    public string Name => _index.Name;

    /// <summary>Bundles named as direct dependencies at build time.</summary>
    public IReadOnlyList<string> Dependencies => _index.Dependencies;

    public bool IsUnloaded => _unloaded;

    /// <summary>The bundles the current world opened and has not yet unloaded, in order of opening.</summary>
    public static IReadOnlyCollection<AssetBundle> AllLoaded => EngineState.Current.Bundles.All;

    private AssetBundle(Stream stream, ZipArchive archive, BundleIndex index, string source)
    {
        _stream = stream; _archive = archive; _index = index; _source = source;
    }

    // ---- opening ----

    public static AssetBundle LoadFromFile(string path) => Register(OpenFile(path));

    public static AssetBundle LoadFromMemory(byte[] bytes) => Register(OpenMemory(bytes));

    public static AssetBundleCreateRequest LoadFromFileAsync(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return AssetBundleCreateRequest.Start(() => OpenFile(path));
    }

    public static AssetBundleCreateRequest LoadFromMemoryAsync(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return AssetBundleCreateRequest.Start(() => OpenMemory(bytes));
    }

    internal static AssetBundle OpenFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        // An entry of a package archive ("package!/assets/res/x.bundle") is read into memory.
        if (!File.Exists(path) && ArchiveEntryPath.Read(path) is { } entry)
            return OpenStream(new MemoryStream(entry, writable: false), path);
        FileStream fs;
        // Delete sharing: an update may rename a new file over a bundle that is open.
        try { fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new FileNotFoundException($"'{path}': cannot open the bundle file: {e.Message}", path, e); }
        return OpenStream(fs, path);
    }

    internal static AssetBundle OpenMemory(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return OpenStream(new MemoryStream(bytes, writable: false), "bundle in memory");
    }

    /// <summary>Opens a bundle over a seekable stream, which it then owns; damaged data raises <see cref="DataFileException"/>.</summary>
    internal static AssetBundle OpenStream(Stream stream, string source)
    {
        try
        {
            ZipArchive archive;
            try { archive = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: true); }
            catch (Exception e) when (DataFileException.IsDataFault(e)) { throw new DataFileException(source, "", $"not an asset bundle (not a zip archive: {e.Message})", e); }
            try
            {
                var indexEntry = archive.GetEntry(BundleFormat.IndexEntryName)
                    ?? throw new DataFileException(source, "", $"not an asset bundle (no '{BundleFormat.IndexEntryName}' entry)");
                var json = System.Text.Encoding.UTF8.GetString(ReadBounded(indexEntry, source));
                var index = BundleIndex.Parse(json, source);
                foreach (var a in index.Assets)
                    if (archive.GetEntry(a.Entry) == null) throw new DataFileException(source, BundleFormat.IndexEntryName, $"asset '{a.Name}' names the missing entry '{a.Entry}'");
                return new AssetBundle(stream, archive, index, source == "bundle in memory" ? $"bundle '{index.Name}'" : source);
            }
            catch (Exception e) when (e is not DataFileException && DataFileException.IsDataFault(e))
            {
                archive.Dispose();
                throw new DataFileException(source, BundleFormat.IndexEntryName, e.Message, e);
            }
            catch
            {
                archive.Dispose();
                throw;
            }
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    internal static AssetBundle Register(AssetBundle b)
    {
        b._table = EngineState.Current.Bundles;
        b._table.Add(b);
        return b;
    }

    /// <summary>The first bundle of that name loaded in the current world.</summary>
    public static AssetBundle? FindLoaded(string name) => EngineState.Current.Bundles.Find(name);

    // ---- contents ----

    public string[] GetAllAssetNames() => _index.Assets.Select(a => a.Name).Distinct(StringComparer.Ordinal).ToArray();

    public bool Contains(string assetName) => Entries(assetName).Count > 0;

    /// <summary>Asset names match exactly, or else ignoring case.</summary>
    private List<BundleIndexEntry> Entries(string assetName)
    {
        var exact = _index.Assets.Where(a => a.Name == assetName).ToList();
        return exact.Count > 0 ? exact : _index.Assets.Where(a => string.Equals(a.Name, assetName, StringComparison.OrdinalIgnoreCase)).ToList();
    }

    /// <summary>Every object of that name with its sub-assets (a texture and its sprites); empty when there is none.</summary>
    public EngineObject[] LoadAssetWithSubAssets(string assetName)
    {
        ArgumentNullException.ThrowIfNull(assetName);
        ThrowIfUnloaded();
        var entries = Entries(assetName);
        var missing = entries.Where(e => !_objects.ContainsKey(e) && !_creating.Contains(e)).Select(e => (e, Decode(e))).ToList();
        Store(missing);
        return Collect(entries);
    }

    public T? LoadAsset<T>(string assetName) where T : EngineObject =>
        LoadAssetWithSubAssets(assetName).OfType<T>().FirstOrDefault();

    public AssetBundleRequest LoadAssetWithSubAssetsAsync(string assetName)
    {
        ArgumentNullException.ThrowIfNull(assetName);
        ThrowIfUnloaded();
        var entries = Entries(assetName);
        var missing = entries.Where(e => !_objects.ContainsKey(e)).ToList();
        return AssetBundleRequest.Start(
            () => missing.Select(e => (e, Decode(e))).ToList(),
            work =>
            {
                ThrowIfUnloaded();
                // A synchronous load may have got there first; its objects win.
                Store(((List<(BundleIndexEntry, object?)>)work!).Where(w => !_objects.ContainsKey(w.Item1)).ToList());
                return Collect(entries);
            });
    }

    private EngineObject[] Collect(List<BundleIndexEntry> entries) =>
        entries.SelectMany(e => _objects.TryGetValue(e, out var o) ? o : []).ToArray();

    /// <summary>A sub-asset found by its own name (a sprite cut under another name than its texture's), or null.</summary>
    public EngineObject? LoadSubAsset(string name, Type expected)
    {
        foreach (var a in _index.Assets)
            if (a.Sprites?.Any(s => s.Name == name) == true)
            {
                var found = LoadAssetWithSubAssets(a.Name).FirstOrDefault(o => o.Name == name && expected.IsInstanceOfType(o));
                if (found != null) return found;
            }
        return null;
    }

    private object? Decode(BundleIndexEntry e)
    {
        var decoder = AssetDecoders.Find(e.Type) ?? throw new DataFileException(_source, e.Entry, $"asset '{e.Name}' has the unknown type '{e.Type}'");
        var bytes = ReadEntry(e.Entry);
        try { return decoder.Decode(e, bytes, _source); }
        catch (Exception x) when (x is not DataFileException && DataFileException.IsDataFault(x)) { throw new DataFileException(_source, e.Entry, Reason(x, e), x); }
    }

    /// <summary>
    /// The largest archive entry a bundle may hold, in bytes. The zip directory's sizes are claims
    /// of the file: a claim above this is refused before anything is allocated.
    /// </summary>
    public static long MaxEntryBytes { get; set; } = 512L << 20;

    /// <summary>The bytes of one archive entry; only that entry is read. Damaged data raises <see cref="DataFileException"/>.</summary>
    internal byte[] ReadEntry(string entryName)
    {
        lock (_archiveLock)
        {
            ThrowIfUnloaded();
            try
            {
                var entry = _archive.GetEntry(entryName) ?? throw new DataFileException(_source, entryName, "missing entry");
                return ReadBounded(entry, _source);
            }
            catch (Exception e) when (e is not DataFileException && DataFileException.IsDataFault(e))
            {
                throw new DataFileException(_source, entryName, e.Message, e);
            }
        }
    }

    // Reads what the entry really holds, never more than its directory claims, and insists that the
    // two agree. The buffer grows with the data read, so a forged size costs no more than the data.
    private static byte[] ReadBounded(ZipArchiveEntry entry, string source)
    {
        long declared = entry.Length;
        if (declared < 0 || declared > Math.Min(MaxEntryBytes, Array.MaxLength))
            throw new DataFileException(source, entry.FullName, $"the directory gives a size of {declared} bytes (at most {MaxEntryBytes} are read)");
        using var s = entry.Open();
        var buffer = new byte[Math.Min(declared, 64 * 1024)];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total == declared) break;
                Array.Resize(ref buffer, (int)Math.Min(declared, buffer.Length * 2L));
            }
            int n = s.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        if (total != declared)
            throw new DataFileException(source, entry.FullName, $"holds {total} bytes, its directory gives {declared}");
        Span<byte> probe = stackalloc byte[1];
        if (s.Read(probe) != 0)
            throw new DataFileException(source, entry.FullName, $"holds more than the {declared} bytes its directory gives");
        return buffer;
    }

    private void Store(List<(BundleIndexEntry e, object? decoded)> decoded)
    {
        foreach (var (e, d) in decoded)
        {
            if (_objects.ContainsKey(e) || !_creating.Add(e)) continue;
            try { _objects[e] = AssetDecoders.Find(e.Type)!.Create(e, d, this).ToArray(); }
            catch (Exception x) when (x is not DataFileException && DataFileException.IsDataFault(x)) { throw new DataFileException(_source, e.Entry, Reason(x, e), x); }
            finally { _creating.Remove(e); }
        }
    }

    // Decoders name the place themselves ("bundle: entry: why"); the error carries it apart.
    private string Reason(Exception x, BundleIndexEntry e)
    {
        foreach (var prefix in new[] { $"{_source}: {e.Entry}: ", $"{Name}: {e.Name}: ", $"{_source}: " })
            if (x.Message.StartsWith(prefix, StringComparison.Ordinal)) return x.Message[prefix.Length..];
        return x.Message;
    }

    /// <summary>The text of the scene asset of that name, or null; scenes are read afresh for every load.</summary>
    internal string? ReadScene(string sceneName)
    {
        if (_unloaded) return null;
        var e = _index.Assets.FirstOrDefault(a => a.Type == BundleFormat.SceneType && a.Name == sceneName);
        return e == null ? null : System.Text.Encoding.UTF8.GetString(ReadEntry(e.Entry));
    }

    // ---- unloading ----

    /// <summary>Closes the bundle. With <paramref name="unloadAllLoadedObjects"/> the objects loaded from it are destroyed too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (_unloaded) return;
        lock (_archiveLock)
        {
            _unloaded = true;
            _archive.Dispose();
            _stream.Dispose();
        }
        _table?.Remove(this);
        if (unloadAllLoadedObjects)
            foreach (var o in _objects.Values.SelectMany(x => x)) DestroyAsset(o);
        _objects.Clear();
    }

    private static void DestroyAsset(EngineObject o)
    {
        o.IsDestroyed = true;
        if (o is ObjectTemplate t)
            foreach (var so in World.Subtree(t.Root))
            {
                foreach (var c in so.Components) c.IsDestroyed = true;
                so.IsDestroyed = true;
            }
    }

    private void ThrowIfUnloaded()
    {
        if (_unloaded) throw new InvalidOperationException($"bundle '{Name}' has been unloaded");
    }

    public override string ToString() => $"AssetBundle({Name})";
}
