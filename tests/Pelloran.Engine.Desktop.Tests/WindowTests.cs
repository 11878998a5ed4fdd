/*
 * Checks resizing, the native title and the freeing of GPU copies against a real window. Each test
 * passes its body to the shared WindowFixture, which runs it on the thread owning the GL context
 * and blocks until it returns, so the assertions can stay on the test's own thread. The window
 * outlives the test, so the tests that change its size or title put them back in a finally block.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Pelloran.Engine.Desktop;

namespace Pelloran.Engine.Desktop.Tests;

[Collection("window")]
public class WindowTests(WindowFixture window)
{
    [WindowFact]
    public void Resizing_changes_the_window_the_renderer_and_the_read_back_frame()
    {
        try
        {
            var (width, height, frame) = window.Run(w =>
            {
                w.SetSize(400, 300, fullscreen: false);
                var host = new DesktopHost(w);
                Image? last = null;
                // Each frame overwrites last, so the image returned is that of the final frame,
                // drawn well after the resize.
                host.Run((r, _, _) => { r.Clear(Color.Black); last = r.ReadPixels(); }, maxFrames: 3);
                return (w.Width, w.Height, last!);
            });
            Assert.Equal((400, 300), (width, height));
            Assert.Equal((400, 300), (frame.Width, frame.Height));
            Assert.False(window.Run(w => w.IsFullscreen));
        }
        finally
        {
            window.Run(w =>
            {
                w.SetSize(WindowFixture.Width, WindowFixture.Height, false);
                new DesktopHost(w).Run((_, _, _) => { }, maxFrames: 2);
            });
        }
    }

    [WindowFact(NeedsXdotool = true)]
    public void Title_is_set_on_the_native_window()
    {
        var title = $"brackwater {Guid.NewGuid():N}";
        try
        {
            Assert.Equal(title, window.Run(w => { w.SetTitle(title); new DesktopHost(w).Run((_, _, _) => { }, maxFrames: 2); return w.Title; }));
            using var p = Process.Start(new ProcessStartInfo("xdotool", $"search --name \"{title}\"") { RedirectStandardOutput = true })!;
            // Read to the end before waiting for exit: a child blocked on a full output pipe would
            // never finish.
            var ids = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            Assert.Equal(0, p.ExitCode);
            Assert.Single(ids.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally { window.Run(w => w.SetTitle("desktop tests")); }
    }

    [WindowFact]
    public void Gpu_copies_of_textures_nobody_holds_are_freed()
    {
        void CollectAndSweep()
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            window.Run(w => new DesktopHost(w).Run((_, _, _) => { }, maxFrames: 130)); // past the sweep interval
        }
        CollectAndSweep(); // what earlier tests dropped goes first
        int before = window.Run(w => w.Renderer.TrackedResources);
        DrawThrowaways(10);
        // Ten separate Texture objects were drawn, so ten more resources are tracked until their
        // textures are collected.
        Assert.Equal(before + 10, window.Run(w => w.Renderer.TrackedResources));
        CollectAndSweep();
        Assert.Equal(before, window.Run(w => w.Renderer.TrackedResources));
    }

    /// <summary>
    /// Kept out of line so that no reference to a texture can linger in the test's own stack frame
    /// and keep it reachable during the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void DrawThrowaways(int count) => window.Frame(r =>
    {
        for (int i = 0; i < count; i++)
            r.DrawTexture(new Texture("throwaway", new Image(2, 2)), new Rect(0, 0, 2, 2), new Rect(0, 0, 2, 2), Color.White);
    });
}
