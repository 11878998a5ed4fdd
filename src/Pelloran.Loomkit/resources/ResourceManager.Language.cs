using Pelloran.Bramble;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

// The script-visible language calls; the table and its rules are LanguageTexts'.
public partial class ResourceManager
{
    private readonly LanguageTexts _languageTexts = new();

    internal static Func<SceneObject, string, bool> TextWriter
    {
        get => LanguageTexts.TextWriter;
        set => LanguageTexts.TextWriter = value;
    }

    /// <summary>The language table: template name → control name → text.</summary>
    internal IReadOnlyDictionary<string, Dictionary<string, string>> UITextDic => _languageTexts.Table;

    internal static string LanguageFilePath => LanguageTexts.LanguageFilePath;

    /// <summary>Where the language files lie in a package.</summary>
    internal const string LanguageFolder = LanguageTexts.LanguageFolder;

    /// <summary>
    /// Reads the language file: a line holding "|" opens the entry group|key, the lines after it
    /// are its text, trimmed and joined without separators.
    /// </summary>
    [ScriptHidden]
    public void InitLanguageText() => _languageTexts.Load();

    internal static Dictionary<string, Dictionary<string, string>> ParseLanguageText(IEnumerable<string> lines) => LanguageTexts.Parse(lines);

    /// <summary>
    /// Gives every object of <paramref name="go"/>'s hierarchy, inactive ones too, the text of its name in
    /// the language file's entries of the template named <paramref name="assetName"/> (the template's
    /// name, not the object's; lines "TEMPLATE|CONTROL" of src/config/language/uitext_CODE.txt).
    /// </summary>
    public void ChangeLanguageText(SceneObject? go, string assetName) => _languageTexts.Apply(go, assetName);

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
