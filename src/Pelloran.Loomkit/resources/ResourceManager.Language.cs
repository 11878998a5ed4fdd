using Pelloran.Bramble;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

// Localized UI text: named text controls of every cached template take their text from the language table.
public partial class ResourceManager
{
    private const string LanguageKey = "Language";

    /// <summary>
    /// Sets the text of a scene object's text component (the UI toolkit's text, or else the engine's
    /// on-screen label); false when the object has none.
    /// </summary>
    internal static Func<SceneObject, string, bool> TextWriter { get; set; } = WriteText;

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

    /// <summary>The language table: template name → control name → text.</summary>
    internal IReadOnlyDictionary<string, Dictionary<string, string>> UITextDic => _uitextDic;

    /// <summary>The current language's file in the data folder (in development mode the development copy's, when it has one).</summary>
    internal static string LanguageFilePath
    {
        get
        {
            var path = LanguageFolder + "uitext_" + StoreManager.Instance.GetData(LanguageKey) + ".txt";
            return FileUtil.Instance.GetDevelopmentFilePath(path) ?? FileUtil.Instance.SavePath + path;
        }
    }

    /// <summary>Where the language files lie in a package.</summary>
    internal const string LanguageFolder = "src/config/language/";

    /// <summary>
    /// Reads the language file: a line holding "|" opens the entry group|key, the lines after it
    /// are its text, trimmed and joined without separators.
    /// </summary>
    [ScriptHidden]
    public void InitLanguageText()
    {
        var path = LanguageFilePath;
        _uitextDic = File.Exists(path) ? ParseLanguageText(File.ReadLines(path)) : new(StringComparer.Ordinal);
    }

    /// <summary>
    /// The language table of the file's lines; a malformed header logs one line and ends the
    /// reading. Texts are built in a buffer, so that the time is linear in the file's length.
    /// </summary>
    internal static Dictionary<string, Dictionary<string, string>> ParseLanguageText(IEnumerable<string> lines)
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
            if (group.Length > 0) AddLanguageText(table, group, key, text.ToString());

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
        if (group.Length > 0) AddLanguageText(table, group, key, text.ToString());
        return table;
    }

    // The first text of a key wins.
    private static void AddLanguageText(Dictionary<string, Dictionary<string, string>> table, string group, string key, string text) =>
        table[group].TryAdd(key, text);

    /// <summary>
    /// Gives every object of <paramref name="go"/>'s hierarchy, inactive ones too, the text of its name in
    /// the language file's entries of the template named <paramref name="assetName"/> (the template's
    /// name, not the object's; lines "TEMPLATE|CONTROL" of src/config/language/uitext_CODE.txt).
    /// </summary>
    public void ChangeLanguageText(SceneObject? go, string assetName)
    {
        if (!go.IsAlive() || !_uitextDic.TryGetValue(assetName, out var texts)) return;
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

    /// <summary>Reloads the table and re-applies it to every cached template; copies already made keep their text.</summary>
    public void RefreshLanguageText()
    {
        InitLanguageText();
        foreach (var info in _loadedAssetBundleList.Values)
        {
            foreach (var (key, asset) in info.assetList)
            {
                if (asset is ObjectTemplate template) ChangeLanguageText(template.Root, key);
            }
        }
    }
}
