/*
 * Covers the way from a language file to the text on screen. The "Language" preference selects
 * uitext_<code>.txt, InitLanguageText parses it into UITextDic (group, then key, then text), and
 * ChangeLanguageText copies a group's texts to nodes named like its keys. The early tests check
 * the parser through Table, the later ones the hierarchy and cached templates. The preference and
 * the file must both be in place before the table is loaded, since UseLanguage only prepares them.
 */
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests;

public sealed class LanguageTextTests : IDisposable
{
    private readonly ResourceHarness _h = new();

    public void Dispose() => _h.Dispose();

    private ResourceManager Res => _h.Res;

    private void WriteLanguage(string code, string text)
    {
        // An empty code gives uitext_.txt, the file used when no language is stored.
        var path = _h.SavePath + "src/config/language/uitext_" + code + ".txt";
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private void UseLanguage(string code, string text)
    {
        StoreManager.Instance.SetData("Language", code);
        WriteLanguage(code, text);
    }

    /// <summary>
    /// Flattens the table to "group.key=text" and sorts it, so the comparison does not depend on
    /// dictionary order. A group without keys would leave no trace here.
    /// </summary>
    private string Table() => string.Join(";", Res.UITextDic
        .SelectMany(g => g.Value.Select(kv => g.Key + "." + kv.Key + "=" + kv.Value))
        .Order(StringComparer.Ordinal));

    /// <summary>
    /// A line with "|" opens a key and the lines below it, trimmed, are joined with nothing
    /// between: "Welcome" and " back " give "Welcomeback". Spaces inside a line survive, blank
    /// lines add nothing, and text before the first header is dropped. A group that appears again
    /// gains keys, and a last header without text yields an empty string.
    /// </summary>
    [Theory]
    [InlineData("LoginPanel|Title\nWelcome\n back \nLoginPanel|Ok\nOK\n", "LoginPanel.Ok=OK;LoginPanel.Title=Welcomeback")]
    [InlineData("A|x\nhello\nA|y", "A.x=hello;A.y=")]
    [InlineData("A|x\nhello\nA|y\n", "A.x=hello;A.y=")]
    [InlineData("stray\nlines\nA|x\nt", "A.x=t")]
    [InlineData("A|x\none\nB|y\ntwo\nA|x\nthree\nA|z\nfour", "A.x=one;A.z=four;B.y=two")]
    [InlineData("  A  |  x y \t\n   in  side  \r\n\r\n  more\n", "A.x y=in  sidemore")]
    [InlineData("登录|标题\n欢迎\r\n回来", "登录.标题=欢迎回来")]
    [InlineData("only text\nno header", "")]
    [InlineData("", "")]
    public void The_language_file_grammar(string file, string table)
    {
        UseLanguage("zh", file);

        Res.InitLanguageText();

        Assert.Equal(table, Table());
        Assert.Empty(_h.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The repeated line has 16 characters besides its break, and 65536 of them make 1,048,576.
    /// Headers with an empty group add nothing, even when the same one comes twice, and do not
    /// disturb the entries after them.
    /// </summary>
    public static TheoryData<string, string, string> HostileFiles => new()
    {
        // 1 MB of lines that lost their "|": one long text, read in linear time
        { "a megabyte of text lines", "A|x\n" + string.Concat(Enumerable.Repeat("0123456789abcdef\n", 65536)), "A.x=" + string.Concat(Enumerable.Repeat("0123456789abcdef", 65536)) },
        { "one line of a megabyte", "A|x\n" + new string('z', 1 << 20), "A.x=" + new string('z', 1 << 20) },
        { "NUL and lone carriage returns", "A|x\n\0\rb\r", "A.x=\0b" },
        { "a header with empty group and key", "|\nt\nA|x\nu", "A.x=u" },
        { "a key over an empty group", "|k\ntext\n|k\nother", "" },
    };

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void Hostile_language_files(string _, string file, string table)
    {
        UseLanguage("zh", file);

        Res.InitLanguageText();

        Assert.Equal(table, Table());
    }

    [Fact]
    public void A_header_of_three_fields_stops_the_reading_and_keeps_what_came_before()
    {
        UseLanguage("zh", "A|x\none\nB|y\ntwo\na|b|c\nC|z\nthree");

        Res.InitLanguageText();

        Assert.Equal("A.x=one;B.y=two", Table());
        // The number is the zero-based line: A|x is 0 and a|b|c is 4. The text "two", still being
        // collected when the reading stops, is kept.
        Assert.Equal(["InitLanguageText Error:4,a|b|c"], _h.Messages(LogLevel.Error));
        Assert.False(Res.UITextDic.ContainsKey("C"));
    }

    [Theory]
    [InlineData("en", "en")]
    [InlineData(null, "")]
    public void The_file_follows_the_language_in_the_preference_store(string? stored, string fileCode)
    {
        if (stored != null) StoreManager.Instance.SetData("Language", stored);
        WriteLanguage(fileCode, "P|k\nfound");
        // A second valid file makes sure the right one is chosen by its code and not just because
        // it is the only one there.
        WriteLanguage("other", "P|k\nwrong");

        Res.InitPackgeFiles();

        Assert.Equal("P.k=found", Table());
    }

    [Fact]
    public void A_missing_file_empties_the_table_silently()
    {
        UseLanguage("zh", "P|k\nv");
        Res.InitLanguageText();
        Assert.Equal("P.k=v", Table());

        // No file is written for this code. The old texts must go, or the interface would keep
        // showing the previous language.
        StoreManager.Instance.SetData("Language", "fr");
        Res.InitLanguageText();

        Assert.Empty(Res.UITextDic);
        Assert.Empty(_h.Messages(LogLevel.Error));
    }

    [Fact]
    public void Text_goes_to_every_named_text_node_of_the_hierarchy_inactive_ones_included()
    {
        UseLanguage("zh", "Win|Title\n标题\nWin|Hidden\n隐藏\nWin|Deep\n深\nWin|Plain\nx\nWin|Win\n根\nWin|Button\n按钮");
        Res.InitLanguageText();
        // The key "Win" equals the root's own name, so the root's label is expected to change
        // along with its descendants.
        var root = SceneObject.CreateDetached("Win");
        var rootLabel = root.AddComponent<ScreenLabel>();
        var title = Label("Title", root, "t");
        var hidden = Label("Hidden", root, "h");
        hidden.SceneObject.SetActive(false);
        var deep = Label("Deep", hidden.SceneObject, "d");
        // Differs from "Title" only in case and has no entry of its own, so it keeps its text:
        // names are matched case-sensitively.
        var other = Label("title", root, "lower");
        // Has an entry in the table but no text component; localising must not add one.
        var plain = SceneObject.CreateChild("Plain", root.Transform);
        // A second kind of text component, to show that the change is not limited to ScreenLabel.
        var button = SceneObject.CreateChild("Button", root.Transform, rectTransform: true).AddComponent<UIText>();

        Res.ChangeLanguageText(root, "Win");

        Assert.Equal("按钮", button.Text);

        Assert.Equal(["根", "标题", "隐藏", "深", "lower"], new[] { rootLabel, title, hidden, deep, other }.Select(l => l.Text));
        Assert.Null(plain.GetComponent<ScreenLabel>());
    }

    /// <summary>
    /// Gives the label a starting text, so a node that was skipped can be told from one that was
    /// changed.
    /// </summary>
    private static ScreenLabel Label(string name, SceneObject parent, string text)
    {
        var label = SceneObject.CreateChild(name, parent.Transform).AddComponent<ScreenLabel>();
        label.Text = text;
        return label;
    }

    [Fact]
    public void Nothing_changes_for_an_unknown_group_or_a_destroyed_object()
    {
        UseLanguage("zh", "Win|Title\n标题");
        Res.InitLanguageText();
        var root = new SceneObject("Win");
        var title = Label("Title", root, "t");

        Res.ChangeLanguageText(root, "Other");
        Res.ChangeLanguageText(null, "Win");
        SceneObject.Destroy(root);
        // Lets the destruction take effect, so the next call gets a reference that is not null but
        // belongs to a dead object.
        _h.Frame();
        Res.ChangeLanguageText(root, "Win");

        Assert.Equal("t", title.Text);
    }

    [Fact]
    public void Cached_templates_are_localized_and_a_refresh_changes_them_but_not_the_copies_made_before()
    {
        _h.WriteBundle("ui/login.bundle", b => b.AddTemplate("LoginPanel", ResourceHarness.Template("LoginPanel", ("Title", "placeholder"), ("Hint", "hint"))));
        UseLanguage("zh", "LoginPanel|Title\n欢迎");
        // Loads the texts before the prefab, so the template is already localised when it arrives.
        // "Hint" has no entry and keeps the text from the bundle.
        Res.InitPackgeFiles();

        ObjectTemplate? template = null;
        Res.LoadPrefab("v", "ui/login", "LoginPanel", (_, r) => template = (ObjectTemplate?)r![0]);
        Assert.True(_h.RunUntil(() => template != null));
        var before = SceneObject.Instantiate(template!);
        Assert.Equal("欢迎", TitleOf(before));
        Assert.Equal("hint", before.Transform.Find("Hint")!.SceneObject.GetComponent<ScreenLabel>()!.Text);

        UseLanguage("en", "LoginPanel|Title\nWelcome");
        // Reads the file of the new language and rewrites the cached template in place: the same
        // template reference now says "Welcome". Copies own their text, so "before" stays as it
        // was, and open windows need ChangeLanguageText to follow.
        Res.RefreshLanguageText();
        var after = SceneObject.Instantiate(template!);

        Assert.Equal("欢迎", TitleOf(before));
        Assert.Equal("Welcome", TitleOf(after));
        Assert.Equal("Welcome", TitleOf(template!.Root));
    }

    private static string TitleOf(SceneObject root) => root.Transform.Find("Title")!.SceneObject.GetComponent<ScreenLabel>()!.Text;
}
