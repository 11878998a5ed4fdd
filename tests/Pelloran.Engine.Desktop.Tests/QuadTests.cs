/*
 * Draws one scene of textured quads twice, in the window and with the software renderer, and
 * compares the two at chosen points. The texture is red on the left and blue on the right, so a
 * colour at a point tells which way round a quad was drawn. Scene takes any IRenderer, which keeps
 * the two drawings identical.
 */
using System.Numerics;

namespace Pelloran.Engine.Desktop.Tests;

/// <summary>Textured quads (skeleton regions) in the window: turned, mirrored either way and greyed, against the software renderer.</summary>
[Collection("window")]
public class QuadTests(WindowFixture window)
{
    private static readonly Color Background = new(10, 20, 30);
    private static readonly Color Red = new(220, 30, 40);
    private static readonly Color Blue = new(30, 60, 230);

    private static Texture Halves()
    {
        var image = new Image(4, 2);
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 4; x++) image.SetPixel(x, y, x < 2 ? Red : Blue);
        return new Texture("halves", image);
    }

    /// <summary>
    /// Corners go top left, top right, bottom right, bottom left of the texture. Passing x0 &gt; x1
    /// or y0 &gt; y1 mirrors the quad and also reverses its winding, so a renderer that culls back
    /// faces would drop it.
    /// </summary>
    private static Quad Box(float x0, float y0, float x1, float y1) => new(new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1));

    private static void Scene(IRenderer r, Texture t)
    {
        r.Clear(Background);
        var src = new Rect(0, 0, 4, 2);
        r.DrawQuad(t, src, Box(20, 20, 60, 60), Color.White);                                   // as it is
        r.DrawQuad(t, src, Box(120, 20, 80, 60), Color.White);                                  // mirrored left to right
        r.DrawQuad(t, src, Box(140, 60, 180, 20), Color.White);                                 // mirrored top to bottom
        // The texture's left edge lands on y = 20 and its right edge on y = 60, so red is at the
        // top.
        r.DrawQuad(t, src, new Quad(new(240, 20), new(240, 60), new(200, 60), new(200, 20)), Color.White);   // turned a quarter
        r.DrawQuad(t, src, Box(260, 20, 300, 60), Color.White, grey: 1);                        // fully grey
        r.DrawQuad(t, src, Box(320, 20, 360, 60), Color.White.WithAlpha(0.5f));                 // half transparent
    }

    [WindowFact]
    public void Quads_keep_their_texture_the_right_way_round_whatever_the_winding()
    {
        var t = Halves();
        var frame = window.Frame(r => Scene(r, t));
        var soft = new SoftwareRenderer(frame.Width, frame.Height);
        Scene(soft, t);
        var expected = soft.Screen;
        var grey = SoftwareRenderer.Grey(Red, 1);
        // Makes sure that the reference grey really has no tint before the window is measured
        // against it.
        Assert.Equal(grey.R, grey.G);

        // The points lie well inside each half, away from the seam: the first quad spans x 20 to
        // 60 and changes colour at 40, so 30 and 50 are read.
        foreach (var (x, y, what) in new[]
        {
            (30, 40, "left half red"), (50, 40, "right half blue"),
            (90, 40, "mirrored: blue on the left"), (110, 40, "mirrored: red on the right"),
            (150, 40, "upside down: still red on the left"), (170, 40, "upside down: blue on the right"),
            (220, 30, "turned: red at the top"), (220, 50, "turned: blue at the bottom"),
            (270, 40, "grey red"), (290, 40, "grey blue"), (330, 40, "half red over the background"),
            (70, 40, "background between"),
        })
        {
            var want = expected.GetPixel(x, y);
            var got = frame.GetPixel(x, y);
            Assert.True(Math.Abs(want.R - got.R) <= 6 && Math.Abs(want.G - got.G) <= 6 && Math.Abs(want.B - got.B) <= 6,
                $"{what}: window {got}, software {want} at ({x},{y})");
        }
        // Compared with the constant itself, so a mirroring mistake shared by both renderers would
        // still be caught.
        Pixels.AssertColor(frame, 90, 40, Blue);
        Pixels.AssertColor(frame, 270, 40, grey, 4);
    }
}
