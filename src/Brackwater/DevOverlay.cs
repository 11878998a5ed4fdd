using System.Globalization;
using System.Numerics;
using System.Text;
using Pelloran.Engine;
using Pelloran.Loomkit;

namespace Brackwater;

/// <summary>
/// The development overlay of the windowed player: F1 shows frame time and rate, draw calls, script
/// memory, the loaded bundles with their reference counts and the open views; F2 opens a one-line
/// script console (Enter runs the line in the game's state and shows the answer, Escape closes it).
/// </summary>
public sealed class DevOverlay
{
    public const KeyCode ToggleKey = KeyCode.F1;
    public const KeyCode ConsoleKey = KeyCode.F2;
    private const float TextSize = 16, LineHeight = 20, Margin = 8;
    private const int MaxBundleLines = 12, MaxHistory = 6;

    private readonly CountingRenderer _counter = new();
    private readonly StringBuilder _line = new();
    private readonly List<string> _history = new();
    private float _smoothedDelta = 1f / 60;

    public bool Visible { get; private set; }
    public bool ConsoleOpen { get; private set; }
    public string ConsoleLine => _line.ToString();
    public IReadOnlyList<string> History => _history;
    public int LastDrawCalls { get; private set; }

    /// <summary>The watch loop's reload, whose last outcome is shown as a line (an error until the next good reload).</summary>
    public DevelopmentReload? Reload { get; init; }

    private const float ReloadLineSeconds = 6, MaxReloadLine = 150;
    private float _reloadLineLeft;

    /// <summary>Shows the reload's outcome for a while (errors stay until a good reload).</summary>
    public void ReloadShown() => _reloadLineLeft = ReloadLineSeconds;

    /// <summary>The reload line as shown, or null when none is shown now.</summary>
    public string? ReloadLine
    {
        get
        {
            if (Reload?.Status is not { } status || !Reload.StatusIsError && _reloadLineLeft <= 0) return null;
            return status.Length > MaxReloadLine ? status[..(int)MaxReloadLine] + "…" : status;
        }
    }

    /// <summary>Reads this frame's keys and typed text; call before the world's tick.</summary>
    public void Update(InputState input, float delta)
    {
        if (delta > 0) _smoothedDelta += (delta - _smoothedDelta) * 0.1f;
        if (_reloadLineLeft > 0) _reloadLineLeft -= delta;
        if (input.GetKeyDown(ToggleKey)) Visible = !Visible;
        if (input.GetKeyDown(ConsoleKey))
        {
            ConsoleOpen = !ConsoleOpen;
            return; // the key that opens the console types nothing into it
        }
        if (!ConsoleOpen) return;
        if (input.GetKeyDown(KeyCode.Escape))
        {
            // Closing the console is all this Escape does: it does not also reach the game as its back key.
            input.ConsumeKeyDown(KeyCode.Escape);
            ConsoleOpen = false;
            return;
        }
        foreach (var ch in input.TypedText)
            if (!char.IsControl(ch)) _line.Append(ch);
        if (input.GetKeyDown(KeyCode.Backspace) && _line.Length > 0) _line.Length--;
        if (input.GetKeyDown(KeyCode.Enter) && _line.Length > 0) Run(_line.ToString());
    }

    /// <summary>Runs a console line and keeps it and its answer in the history (also logged).</summary>
    public string Run(string line)
    {
        var answer = DevelopmentInfo.RunLua(line);
        DebugManager.Instance.Log("console: " + line + " => " + answer);
        _history.Add("> " + line);
        _history.Add(answer);
        while (_history.Count > MaxHistory * 2) _history.RemoveAt(0);
        _line.Clear();
        return answer;
    }

    /// <summary>The renderer the world draws through this frame, counting its calls.</summary>
    public IRenderer Counting(IRenderer renderer) => _counter.Over(renderer);

    /// <summary>The statistics lines as the overlay shows them.</summary>
    public List<string> Lines()
    {
        var inv = CultureInfo.InvariantCulture;
        var lines = new List<string>
        {
            string.Format(inv, "frame {0:0.0} ms  {1:0} fps  draw calls {2}", _smoothedDelta * 1000, 1 / Math.Max(_smoothedDelta, 1e-4f), LastDrawCalls),
            string.Format(inv, "Lua memory {0} KB", DevelopmentInfo.LuaMemoryKb),
        };
        var bundles = DevelopmentInfo.LoadedBundles;
        lines.Add($"bundles {bundles.Count} (name: references)");
        foreach (var (name, refs) in bundles.Take(MaxBundleLines)) lines.Add($"  {name}: {refs}");
        if (bundles.Count > MaxBundleLines) lines.Add($"  … {bundles.Count - MaxBundleLines} more");
        var views = DevelopmentInfo.OpenViews;
        lines.Add("views " + (views.Count == 0 ? "none" : string.Join(", ", views)));
        return lines;
    }

    /// <summary>Draws over the finished frame; call after the world has drawn.</summary>
    public void Draw(IRenderer renderer)
    {
        LastDrawCalls = _counter.DrawCalls;
        var font = FontLibrary.Default;
        var reloadLine = ReloadLine;
        if (font == null || !Visible && !ConsoleOpen && reloadLine == null) return;
        float top = Margin;
        if (reloadLine != null)
        {
            var error = Reload!.StatusIsError;
            Panel(renderer, font, [reloadLine], top, error ? new Color(150, 20, 20, 220) : new Color(20, 90, 30, 200));
            top += LineHeight + Margin * 2;
        }
        if (Visible) Panel(renderer, font, Lines(), top);
        if (ConsoleOpen)
        {
            var lines = new List<string>(_history) { "lua> " + _line + "_" };
            Panel(renderer, font, lines, renderer.Height - Margin - lines.Count * LineHeight - Margin);
        }
    }

    private static void Panel(IRenderer renderer, Font font, List<string> lines, float top, Color? background = null)
    {
        float width = lines.Max(l => renderer.MeasureText(font, l, TextSize).X) + Margin * 2;
        renderer.DrawRect(new Rect(Margin, top, width, lines.Count * LineHeight + Margin), background ?? new Color(0, 0, 0, 170));
        for (int i = 0; i < lines.Count; i++)
            renderer.DrawText(font, lines[i], new Vector2(Margin * 2, top + Margin / 2 + i * LineHeight), TextSize, new Color(230, 240, 200));
    }
}
