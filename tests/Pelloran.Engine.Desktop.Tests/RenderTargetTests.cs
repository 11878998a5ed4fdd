/*
 * Drawing into off-screen render targets is checked here by sampling pixels, both from the targets
 * and from the screen behind them. Tests pass a drawing callback to window.Frame and sample the
 * screen image it returns, while window.Run serves reads outside such a callback and frames driven
 * by hand. Within a frame, BeginTarget and EndTarget bracket the drawing that goes to a target,
 * and clips pushed in between have to be popped before the target ends. Most expected colours
 * follow from plain alpha blending, with a small tolerance for rounding.
 */
using Pelloran.Engine.Desktop;

namespace Pelloran.Engine.Desktop.Tests;

[Collection("window")]
public class RenderTargetTests(WindowFixture window)
{
    private static readonly Color Red = new(255, 0, 0);
    /// <summary>
    /// Over white this leaves 255 * (1 - 128/255) = 127 in red and blue, the figure the blending
    /// test expects.
    /// </summary>
    private static readonly Color HalfGreen = new(0, 255, 0, 128);

    [WindowFact]
    public void Target_reads_back_top_row_first_with_straight_alpha()
    {
        var target = new RenderTarget("t", 64, 32);
        Image? inside = null;
        var screen = window.Frame(r =>
        {
            // White on the screen makes any drawing that leaks out of the target visible at (32,
            // 4) later on.
            r.Clear(Color.White);
            r.BeginTarget(target);
            // Width and Height follow the current target and return to the window's size after
            // EndTarget.
            Assert.Equal((64, 32), (r.Width, r.Height));
            r.Clear(Color.Clear);
            r.DrawRect(new Rect(0, 0, 64, 16), Red);
            r.DrawRect(new Rect(0, 16, 32, 16), HalfGreen);   // bottom-left half-transparent, bottom-right left clear
            inside = r.ReadPixels();
            r.EndTarget();
            Assert.Equal((WindowFixture.Width, WindowFixture.Height), (r.Width, r.Height));
        });
        // A second read after the frame has ended has to agree with the one taken while the target
        // was open.
        var read = window.Run(w => w.Renderer.ReadTarget(target));

        foreach (var image in new[] { inside!, read })
        {
            Assert.Equal((64, 32), (image.Width, image.Height));
            // Upside down, row 4 would come from row 27, where x = 32 is clear, so a flipped image
            // fails here.
            Pixels.AssertColor(image, 32, 4, Red);
            // Straight alpha keeps green at 255 beside alpha 128; premultiplied pixels would hold
            // about 128 in both.
            Pixels.AssertColor(image, 10, 28, HalfGreen, 3);
            Pixels.AssertColor(image, 50, 28, Color.Clear);
        }
        // Drawing into the target left the screen alone.
        Pixels.AssertColor(screen, 32, 4, Color.White);
    }

    [WindowFact]
    public void Target_draws_as_a_texture_the_right_way_up_and_blends_like_its_content()
    {
        var target = new RenderTarget("t", 64, 32);
        var frame = window.Frame(r =>
        {
            r.BeginTarget(target);
            r.Clear(Color.Clear);
            r.DrawRect(new Rect(0, 0, 64, 16), Red);
            r.DrawRect(new Rect(0, 16, 32, 16), HalfGreen);
            r.EndTarget();
            // The target has ended, so this clears only the screen and the target keeps its pixels
            // for the draws below.
            r.Clear(Color.White);
            r.DrawTexture(target, new Rect(0, 0, 64, 32), new Rect(100, 100, 64, 32), Color.White);
            // The source rectangle counts rows from the top, so y = 16 picks green. Tint and pixel
            // alpha multiply: 0.5 * 128/255 is about 0.25, and white keeps 255 * 0.75 = 191 in red
            // and blue.
            r.DrawTexture(target, new Rect(0, 16, 32, 16), new Rect(200, 100, 32, 16), Color.White.WithAlpha(0.5f)); // the green part, faded
            // Over black the result is the source's share alone: 255 * 0.5 is about 128, and alpha
            // applied twice would give about 64.
            r.DrawRect(new Rect(250, 100, 40, 20), Color.Black);
            r.DrawTexture(target, new Rect(0, 0, 32, 16), new Rect(250, 100, 32, 16), Color.White.WithAlpha(0.5f));  // the red part, faded over black
        });
        Pixels.AssertColor(frame, 132, 104, Red);
        Pixels.AssertColor(frame, 110, 128, new Color(127, 255, 127), 3); // half green over white
        Pixels.AssertColor(frame, 150, 128, Color.White);                 // clear part shows what is behind
        Pixels.AssertColor(frame, 216, 108, new Color(191, 255, 191), 4); // a quarter green over white
        Pixels.AssertColor(frame, 266, 108, new Color(128, 0, 0), 3);     // half red over black
    }

    [WindowFact]
    public void Targets_nest_and_each_keeps_its_own_clip()
    {
        var outer = new RenderTarget("outer", 100, 100);
        var inner = new RenderTarget("inner", 20, 20);
        Image? outerRead = null;
        var frame = window.Frame(r =>
        {
            r.Clear(Color.Black);
            r.PushClip(new Rect(0, 0, 50, 50));               // screen clip
            r.BeginTarget(outer);
            r.Clear(Color.White);                              // whole target: the screen clip does not apply here
            r.PushClip(new Rect(10, 10, 30, 30));
            r.BeginTarget(inner);
            r.Clear(Red);                                      // the outer target's clip does not apply either
            r.EndTarget();
            // The inner target is stretched over the whole outer one, so only the clip can keep
            // red away from the edges.
            r.DrawTexture(inner, new Rect(0, 0, 20, 20), new Rect(0, 0, 100, 100), Color.White); // clipped to (10,10)-(40,40)
            r.PopClip();
            // Read before EndTarget, so this is the outer target and not the screen.
            outerRead = r.ReadPixels();
            r.EndTarget();
            r.DrawTexture(outer, new Rect(0, 0, 100, 100), new Rect(0, 0, 100, 100), Color.White); // screen clip: (0,0)-(50,50)
            r.PopClip();
        });
        // (80, 80) is outside the screen clip and the outer target's own clip, so white here shows
        // that Clear reached the whole target.
        Pixels.AssertColor(outerRead!, 80, 80, Color.White);
        Pixels.AssertColor(outerRead!, 25, 25, Red);
        Pixels.AssertColor(outerRead!, 45, 25, Color.White);
        Pixels.AssertColor(frame, 25, 25, Red);
        // (45, 5) is inside the screen clip but outside the clip used in the outer target, so it
        // shows the target's white.
        Pixels.AssertColor(frame, 45, 5, Color.White);
        Pixels.AssertColor(frame, 60, 60, Color.Black);
    }

    [WindowFact]
    public void Target_keeps_its_pixels_across_frames_and_starts_transparent()
    {
        var target = new RenderTarget("kept", 16, 16);
        // The target has not been drawn to yet; reading it must still work and give transparent
        // pixels.
        var fresh = window.Run(w => w.Renderer.ReadTarget(target));
        Assert.All(Enumerable.Range(0, 16 * 16), i => Assert.Equal(Color.Clear, fresh.GetPixel(i % 16, i / 16)));
        // No Clear here, so the right half can only be transparent if the target began that way.
        window.Frame(r => { r.BeginTarget(target); r.DrawRect(new Rect(0, 0, 8, 16), Red); r.EndTarget(); });
        window.Frame(r => r.Clear(Color.Black));
        var read = window.Run(w => w.Renderer.ReadTarget(target));
        Pixels.AssertColor(read, 4, 8, Red);
        Pixels.AssertColor(read, 12, 8, Color.Clear);
    }

    [WindowFact]
    public void Beginning_a_target_twice_or_ending_with_clips_open_is_refused()
    {
        var target = new RenderTarget("t", 8, 8);
        window.Run(w =>
        {
            var r = w.Renderer;
            r.BeginFrame();
            r.BeginTarget(target);
            // The refusal leaves the first BeginTarget in force, which the steps after it rely on.
            Assert.Throws<InvalidOperationException>(() => r.BeginTarget(target));
            r.PushClip(new Rect(0, 0, 4, 4));
            Assert.Throws<InvalidOperationException>(r.EndTarget);
            Assert.Equal(WindowFixture.Width, r.Width); // the target was ended all the same
            // This must not throw: EndFrame reports open clips, so the one pushed inside the
            // target has to be gone along with it.
            r.EndFrame();
        });
    }

    [WindowFact]
    public void Copying_a_target_to_the_screen_replaces_the_screen_without_blending()
    {
        var target = new RenderTarget("frame", WindowFixture.Width, WindowFixture.Height);
        var frame = window.Frame(r =>
        {
            r.BeginTarget(target);
            r.Clear(Color.Clear);
            r.DrawRect(new Rect(0, 0, 10, 10), Red);
            r.EndTarget();
            // A blended copy of clear pixels would let this white show through at (100, 100).
            r.Clear(Color.White);
            ((RaylibRenderer)r).CopyToScreen(target);
            r.DrawRect(new Rect(20, 0, 10, 10), Red);  // normal drawing goes on afterwards
        });
        Pixels.AssertColor(frame, 100, 100, Color.Black);  // the clear target, not the white behind it
        Pixels.AssertColor(frame, 5, 5, Red);
        Pixels.AssertColor(frame, 25, 5, Red);
    }
}
