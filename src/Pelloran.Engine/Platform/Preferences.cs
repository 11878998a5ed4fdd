using System.Text;
using System.Text.Json;

namespace Pelloran.Engine;

/// <summary>
/// A persistent map of string names to string values in one file. Every change is written at once
/// to a temporary file that then replaces the store, so a killed process leaves the old or the new
/// store, never half of one.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";
    private readonly object _gate = new();
    private Dictionary<string, string> _values;

    public string FilePath { get; }

    public Preferences(string filePath)
    {
        FilePath = filePath;
        _values = Load(filePath);
    }

    private static Preferences? _shared;
    private static string? _sharedPath;

    /// <summary>The store in the persistent data folder of the running platform.</summary>
    public static Preferences Shared
    {
        get
        {
            var path = Path.Combine(Application.PersistentDataPath, FileName);
            if (_shared == null || _sharedPath != path) { _shared = new Preferences(path); _sharedPath = path; }
            return _shared;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate) return _values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public bool HasKey(string key) { lock (_gate) return _values.ContainsKey(key); }

    public IReadOnlyCollection<string> Keys { get { lock (_gate) return _values.Keys.ToArray(); } }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old == value) return;
            _values[key] = value;
            Save();
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate) { if (_values.Remove(key)) Save(); }
    }

    public void DeleteAll()
    {
        lock (_gate) { _values.Clear(); Save(); }
    }

    private void Save()
    {
        var dir = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var bytes = JsonSerializer.SerializeToUtf8Bytes(new SortedDictionary<string, string>(_values, StringComparer.Ordinal),
            new JsonSerializerOptions { WriteIndented = true });
        AtomicFile.Write(FilePath, bytes);
    }

    private static Dictionary<string, string> Load(string path)
    {
        if (!File.Exists(path)) return new Dictionary<string, string>(StringComparer.Ordinal);
        var text = File.ReadAllText(path, Encoding.UTF8);
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, string>>(text) is { } d
                ? new Dictionary<string, string>(d, StringComparer.Ordinal)
                : new Dictionary<string, string>(StringComparer.Ordinal);
        }
        catch (JsonException e)
        {
            // Keep the damaged file for inspection and start empty rather than refuse to run.
            var aside = path + ".damaged";
            File.Copy(path, aside, overwrite: true);
            EngineConsole.Warning($"preferences file '{path}' is damaged ({e.Message}); kept as '{aside}', starting empty");
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
    }
}
