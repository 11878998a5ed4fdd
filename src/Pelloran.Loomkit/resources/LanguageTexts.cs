using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>
/// Localized UI text: the language table (template name → control name → text) read from the current
/// language's file, and how a template's named text controls take their texts from it. Knows nothing of
/// bundles: the resource manager hands it the templates it caches.
/// </summary>
internal sealed class LanguageTexts
{
    internal const string LanguageKey = "Language";

    /// <summary>Where the language files lie in a package.</summary>
    internal const string LanguageFolder = "src/config/language/";

    /// <summary>
    /// Sets the text of a scene object's text component (the UI toolkit's text, or else the engine's
    /// on-screen label); false when the object has none.
    /// </summary>
    internal static Func<SceneObject, string, bool> TextWriter { get; set; } = WriteText;

    private Dictionary<string, Dictionary<string, string>> _table = new(StringComparer.Ordinal);

    internal IReadOnlyDictionary<string, Dictionary<string, string>> Table => _table;

    private static bool WriteText(SceneObject obj, string text)
    {
        var uiText = obj.GetComponent<UIText>();
        if (uiText != null)
        {
            uiText.Text = text;
            return true;
        }
        var label = obj.GetComponent<ScreenLabel>();
        if (label == null) return false;
        label.Text = text;
        return true;
    }

    /// <summary>The current language's file in the data folder (in development mode the development copy's, when it has one).</summary>
    internal static string LanguageFilePath
    {
        get
        {
            var path = LanguageFolder + "uitext_" + StoreManager.Instance.GetData(LanguageKey) + ".txt";
            return FileUtil.Instance.GetDevelopmentFilePath(path) ?? FileUtil.Instance.SavePath + path;
        }
    }

    /// <summary>Reads the current language's file; no file gives an empty table.</summary>
    internal void Load()
    {
        var path = LanguageFilePath;
        _table = File.Exists(path) ? Parse(File.ReadLines(path)) : new(StringComparer.Ordinal);
    }

    /// <summary>
    /// The language table of the file's lines: a line holding "|" opens the entry group|key, the lines
    /// after it are its text, trimmed and joined without separators. A malformed header logs one line
    /// and ends the reading. Texts are built in a buffer, so that the time is linear in the file's length.
    /// </summary>
    internal static Dictionary<string, Dictionary<string, string>> Parse(IEnumerable<string> lines)
    {
        var table = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        string group = "", key = "";
        var text = new System.Text.StringBuilder();
        int i = 0;
        foreach (var line in lines)
        {
            if (!line.Contains('|'))
            {
                text.Append(line.AsSpan().Trim());
                i++;
                continue;
            }
            if (group.Length > 0) Add(table, group, key, text.ToString());

            var fields = line.Split('|');
            if (fields.Length != 2)
            {
                DebugManager.Instance.LogError("InitLanguageText Error:" + i + "," + line);
                return table;
            }
            group = fields[0].Trim();
            key = fields[1].Trim();
            table.TryAdd(group, new Dictionary<string, string>(StringComparer.Ordinal));
            text.Clear();
            i++;
        }
        if (group.Length > 0) Add(table, group, key, text.ToString());
        return table;
    }

    // The first text of a key wins.
    private static void Add(Dictionary<string, Dictionary<string, string>> table, string group, string key, string text) =>
        table[group].TryAdd(key, text);

    /// <summary>Gives every object of <paramref name="go"/>'s hierarchy, inactive ones too, the text of its name among the entries of <paramref name="templateName"/>.</summary>
    internal void Apply(SceneObject? go, string templateName)
    {
        if (!go.IsAlive() || !_table.TryGetValue(templateName, out var texts)) return;
        ApplyTexts(go, texts);
    }

    private static void ApplyTexts(SceneObject obj, Dictionary<string, string> texts)
    {
        if (texts.TryGetValue(obj.Name, out var text))
        {
            TextWriter(obj, text);
        }
        foreach (var child in obj.Transform.Children)
        {
            ApplyTexts(child.SceneObject, texts);
        }
    }
}
