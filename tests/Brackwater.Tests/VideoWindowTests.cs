/*
 * Plays a short generated clip through a VideoPlayer on a camera in a real desktop window and
 * compares one drawn frame with a stored picture. Each round of the loop draws the world into a
 * render target, reads that target once at the chosen frame, and ends the frame. The loop stops
 * when the player reports the end of the clip or after twenty seconds.
 */
using Pelloran.Engine;
using Pelloran.Engine.Desktop;

namespace Brackwater.Tests;

/// <summary>A test-pattern clip played on the main camera in a real window under the virtual screen.</summary>
[Collection("gallery")]
public class VideoWindowTests(GalleryPackage package)
{
    private const int Width = 320, Height = 180;

    [DisplayFact]
    public void The_first_frames_of_a_clip_are_drawn_over_the_view_and_its_end_is_noticed()
    {
        var dir = Directory.CreateTempSubdirectory("video-window-").FullName;
        try
        {
            var clip = MediaFiles.Clip(Path.Combine(dir, "pattern.ogv"), width: 160, height: 90, seconds: 0.6, fps: 25, sound: false);
            using var window = new DesktopWindow("video", Width, Height);
            var world = new World(window, new InputState());
            var camera = new SceneObject("Main Camera").AddComponent<Camera>();
            var player = new SceneObject("Video").AddComponent<VideoPlayer>();
            player.TargetCamera = camera;
            player.Url = clip;
            int ends = 0;
            player.LoopPointReached += _ => ends++;
            player.Play();

            var renderer = window.Renderer;
            var target = new RenderTarget("video", Width, Height);
            Image? shot = null;
            var until = DateTime.UtcNow.AddSeconds(20);
            // One clip frame per loop frame; the picture of the fourth frame is compared.
            while (ends == 0 && DateTime.UtcNow < until)
            {
                renderer.BeginFrame();
                renderer.BeginTarget(target);
                // At 25 frames a second one clip frame lasts 0.04 s. World time stands still until
                // the player is playing, so a slow start skips no frames.
                world.Tick(player.IsPlaying ? 0.04f : 0);
                world.Draw(renderer);
                renderer.EndTarget();
                // Frames count from 0, so 3 is the fourth; the null check keeps the first picture
                // taken of it.
                if (player.Frame == 3 && shot == null) shot = renderer.ReadTarget(target);
                renderer.EndFrame();
                world.EndFrame();
                if (!player.IsPlaying) Thread.Sleep(5);
            }
            world.Shutdown();

            // This also fails when the loop ran out of time, as ends is then still 0.
            Assert.Equal(1, ends);
            Assert.NotNull(shot);
            GalleryGolden.Check(package.GoldenFolder, "video-window", shot!);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
