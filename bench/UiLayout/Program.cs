using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Pelloran.Engine;

BenchmarkRunner.Run<UiLayoutBench>(args: args);

/// <summary>
/// Layout of a 1,000-cell grid (each cell an image with a label) after the screen is resized:
/// the canvas resizes, the grid, stretched over it, fits a new number of columns and every cell moves.
/// </summary>
[MemoryDiagnoser]
public class UiLayoutBench
{
    private World _world = null!;
    private Canvas _canvas = null!;
    private bool _wide;
    private Vector2[] _plain = null!;

    [Params(1000)]
    public int Cells;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.Screen.SetResolution(1334, 750, false);
        _canvas = new SceneObject("Canvas", rectTransform: true).AddComponent<Canvas>();
        var grid = SceneObject.CreateChild("Grid", _canvas.Transform, rectTransform: true);
        var rt = grid.RectTransform!;
        rt.AnchorMin = Vector2.Zero; rt.AnchorMax = Vector2.One; rt.SizeDelta = Vector2.Zero;
        var g = grid.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(60, 30);
        g.Spacing = new Vector2(4, 4);
        g.Padding = new RectOffset(8, 8, 8, 8);
        for (int i = 0; i < Cells; i++)
        {
            var cell = SceneObject.CreateChild("Cell" + i, rt, rectTransform: true);
            cell.AddComponent<UIImage>();
            var label = SceneObject.CreateChild("Label", cell.Transform, rectTransform: true);
            var lrt = label.RectTransform!;
            lrt.AnchorMin = Vector2.Zero; lrt.AnchorMax = Vector2.One; lrt.SizeDelta = Vector2.Zero;
            label.AddComponent<UIText>().Text = i.ToString();
        }
        _world.RunFrame(0.016f);
        _plain = new Vector2[Cells];
    }

    /// <summary>The floor: the same cell positions computed in a plain loop.</summary>
    [Benchmark(Baseline = true)]
    public float PlainGridMath()
    {
        _wide = !_wide;
        float width = _wide ? 1600 : 1334;
        int columns = Math.Max(1, (int)((width - 16 + 4) / 64f));
        for (int i = 0; i < _plain.Length; i++)
            _plain[i] = new Vector2(8 + 64 * (i % columns), 8 + 34 * (i / columns));
        return _plain[^1].Y;
    }

    [Benchmark]
    public void LayoutAfterResize()
    {
        _wide = !_wide;
        _world.Screen.SetResolution(_wide ? 1600 : 1334, 750, false);
        Canvas.ForceUpdateCanvases();
    }

    /// <summary>A frame with nothing changed: only the change check runs.</summary>
    [Benchmark]
    public void UnchangedFrame() => _world.RunFrame(0.016f);
}
