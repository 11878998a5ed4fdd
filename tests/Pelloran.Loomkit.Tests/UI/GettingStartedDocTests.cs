using System.Numerics;
using System.Text.RegularExpressions;
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests.UI;

/// <summary>
/// docs/getting-started.md's example, taken from the document's code blocks as a reader would
/// copy them: its scene and window bundled as the packer does, its two scripts run by the real
/// script host, its button clicked.
/// </summary>
public sealed partial class GettingStartedDocTests : IDisposable
{
    private readonly UiHarness _u = new(scriptHost: true);

    public void Dispose() => _u.Dispose();

    [GeneratedRegex(@"^```(json|lua)\n(.*?)^```", RegexOptions.Multiline | RegexOptions.Singleline)]
    private static partial Regex CodeBlock();

    private static string Doc()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "docs", "getting-started.md");
            if (File.Exists(Path.Combine(dir.FullName, "Brackwater.slnx")) && File.Exists(candidate)) return File.ReadAllText(candidate);
        }
        throw new FileNotFoundException("docs/getting-started.md was not found above " + AppContext.BaseDirectory);
    }

    // The document's blocks by kind, in order; a Lua block names its file on its first line.
    private static (List<string> Json, Dictionary<string, string> Lua) Blocks()
    {
        var json = new List<string>();
        var lua = new Dictionary<string, string>();
        foreach (Match m in CodeBlock().Matches(Doc().ReplaceLineEndings("\n")))
        {
            var body = m.Groups[2].Value;
            if (m.Groups[1].Value == "json") json.Add(body);
            else lua[body.Split('\n')[0].TrimStart('-', ' ')] = body;
        }
        return (json, lua);
    }

    [Fact]
    public void The_documented_example_enters_its_scene_shows_its_window_and_counts_clicks()
    {
        var (json, lua) = Blocks();
        var scene = Assert.Single(json, j => j.Contains("\"pelloran.scene\""));
        var template = Assert.Single(json, j => j.Contains("\"pelloran.template\""));
        _u.H.WriteBundle("hello.bundle", b =>
        {
            b.AddScene("Hello", scene);
            b.AddTemplate("Counter", template);
        });
        _u.H.LoadManifest();

        _u.Lua["helloSource"] = lua["game/src/code/hello.lua"];
        _u.Lua.DoString("package.preload['hello'] = assert(load(helloSource, '@game/src/code/hello.lua'))");
        _u.Lua.DoString(lua["game/src/code/main.lua"], "@game/src/code/main.lua");
        _u.Lua.DoString("Main()");

        Assert.True(_u.RunUntil(() => _u.Scenes.CurrScene is { Id: "Hello", IsActive: true } s && s.GetUI("Counter") != null),
            "the scene or its window did not come");
        _u.Frame();
        var view = _u.Scenes.CurrScene!.GetUI("Counter")!;
        var label = view.GetChild("Txt_Count")!.GetComponent<UIText>()!;
        Assert.Equal("No clicks yet", label.Text);

        // Btn_Add: 240 × 90 at 60 units below the centre of the 1334 × 750 screen.
        _u.Click(new Vector2(667, 375 + 60));
        _u.Click(new Vector2(667, 375 + 60));
        Assert.Equal("Clicks: 2", label.Text);
        Assert.Equal(1, _u.H.Lines(LogLevel.Info, "Hello: clicked 2"));
        Assert.Equal(1, _u.H.Lines(LogLevel.Info, "Hello: scene entered"));
        Assert.Equal(1, _u.H.Lines(LogLevel.Info, "Hello: bundles 1/1"));

        // The clock timer ticks once a second of game time.
        Assert.True(_u.RunUntil(() => _u.H.Lines(LogLevel.Info, "Hello: 1 s on screen") == 1, 200), "the timer did not fire");
        Assert.DoesNotContain(_u.H.Console.All, l => l.Level == LogLevel.Error);
    }
}
