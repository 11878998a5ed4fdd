using Pelloran.Bramble;
using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>
/// A development overlay: red lines over the map's cells, drawn through the scene camera. Its
/// top-left corner is the object's position minus half the width and plus half the height.
/// </summary>
public class DrawGrid : WorldDrawable
{
    [ScriptHidden]
    public static readonly Color LineColor = new(255, 0, 0, 200);

    private float _width;
    private float _height;
    private float _cellWidth;
    private float _cellHeight;

    /// <param name="width">Map width in map pixels; the cell sizes likewise.</param>
    public void Init(float width, float height, float cellWidth, float cellHeight)
    {
        _width = width; _height = height; _cellWidth = cellWidth; _cellHeight = cellHeight;
        SortingOrder = short.MaxValue;
    }

    [ScriptHidden]
    public int Columns => _cellWidth > 0 ? (int)MathF.Ceiling(_width / _cellWidth) : 0;
    [ScriptHidden]
    public int Rows => _cellHeight > 0 ? (int)MathF.Ceiling(_height / _cellHeight) : 0;

    protected override void Draw(IRenderer renderer)
    {
        var cam = ViewCamera;
        if (cam == null || Columns == 0 || Rows == 0) return;
        var p = Transform.Position;
        float left = p.X - _width / 200f, top = p.Y + _height / 200f, w = _width / 100f, h = _height / 100f;
        for (int i = 0; i < Columns; i++)
        {
            float x = left + i * _cellWidth / 100f;
            Line(renderer, cam, new Vector3(x, top, p.Z), new Vector3(x, top - h, p.Z));
        }
        for (int j = 0; j < Rows; j++)
        {
            float y = top - j * _cellHeight / 100f;
            Line(renderer, cam, new Vector3(left, y, p.Z), new Vector3(left + w, y, p.Z));
        }
    }

    private static void Line(IRenderer renderer, Camera cam, Vector3 a, Vector3 b)
    {
        var sa = cam.WorldToScreenPoint(a);
        var sb = cam.WorldToScreenPoint(b);
        // Grid lines are axis-aligned on screen under an unrotated camera: a one-pixel rectangle.
        float x0 = MathF.Min(sa.X, sb.X), y0 = MathF.Min(sa.Y, sb.Y);
        renderer.DrawRect(new Rect(x0, y0, MathF.Max(1, MathF.Abs(sb.X - sa.X)), MathF.Max(1, MathF.Abs(sb.Y - sa.Y))), LineColor);
    }
}
