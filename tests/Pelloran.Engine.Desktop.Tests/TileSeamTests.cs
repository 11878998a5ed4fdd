using System.Numerics;
using Pelloran.Engine.Desktop;

namespace Pelloran.Engine.Desktop.Tests;

/// <summary>
/// Map tiles cut from one atlas, drawn edge to edge at the desktop window's 0.7 scale and at
/// positions between pixels (a camera that follows a walker): no texel of the neighbouring tile
/// in the atlas may show along the seams.
/// </summary>
[Collection("window")]
public class TileSeamTests(WindowFixture window)
{
    private static readonly Color Grass = new(40, 90, 40);
    private const int Tile = 50;
    private const float Scale = 0.7f;

    // Grass on the left, white on the right: what bleeds in from the neighbour is light.
    private static Texture Atlas()
    {
        var image = new Image(Tile * 2, Tile);
        for (int y = 0; y < Tile; y++)
            for (int x = 0; x < Tile * 2; x++) image.SetPixel(x, y, x < Tile ? Grass : Color.White);
        return new Texture("atlas", image);
    }

    [WindowTheory]
    [InlineData(0f, 0f, false)]
    [InlineData(0.3f, 0.6f, false)]
    [InlineData(0.5f, 0.5f, false)]
    [InlineData(0.8f, 0.15f, false)]
    [InlineData(0.3f, 0.6f, true)]
    [InlineData(0.8f, 0.15f, true)]
    public void Neighbouring_texels_never_bleed_into_the_seams(float offsetX, float offsetY, bool quads)
    {
        var atlas = Atlas();
        var grass = new Rect(0, 0, Tile, Tile);
        const float step = Tile * Scale;
        var frame = window.Frame(r =>
        {
            r.Clear(Grass);
            for (int ty = 0; ty < 5; ty++)
                for (int tx = 0; tx < 7; tx++)
                {
                    float x = 10 + offsetX + tx * step, y = 10 + offsetY + ty * step;
                    var dest = new Rect(x, y, step, step);
                    if (quads)
                        r.DrawQuad(atlas, grass, new Quad(new Vector2(x, y), new Vector2(x + step, y), new Vector2(x + step, y + step), new Vector2(x, y + step)), Color.White);
                    else
                        r.DrawTexture(atlas, grass, dest, Color.White);
                }
        });

        var light = new List<string>();
        for (int y = 0; y < 200; y++)
            for (int x = 0; x < 270; x++)
            {
                var c = frame.GetPixel(x, y);
                if (c.R > Grass.R + 8 || c.B > Grass.B + 8) light.Add($"({x},{y})={c}");
            }
        Assert.True(light.Count == 0, $"{light.Count} light pixels, first {string.Join(" ", light.Take(5))}");
    }
}
