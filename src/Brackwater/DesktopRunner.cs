/*
 * Checks for a display and a font with Chinese glyphs, then builds window, host and world, opens
 * the start scene through the caller's delegate and ticks and draws the world once per frame.
 * After the loop it shuts the world down and turns the outcome into an exit code: 0, or the
 * playthrough's own when one is given.
 */
using Pelloran.Engine;
using Pelloran.Engine.Desktop;

namespace Brackwater;

/// <summary>Runs the world in a native window until it is closed, the frame limit is reached or the game quits.</summary>
internal static class DesktopRunner
{
    public static int Run(PlayerOptions options, Action<World> openStartScene, Pelloran.Loomkit.DevelopmentReload? reload = null,
        PlaythroughRunner? playthrough = null)
    {
        if (!DesktopWindow.DisplayAvailable)
            throw new InvalidOperationException("no display: set DISPLAY, or run under a virtual screen (xvfb-run), or use --headless");
        var fontPath = SystemFonts.FindCjkFont();
        if (fontPath == null)
            throw new InvalidOperationException("no font with Chinese glyphs found; install fonts-wqy-microhei (./play does)");
        FontLibrary.Default = new Font("system", File.ReadAllBytes(fontPath), 0);

        using var window = new DesktopWindow(options.WindowTitle, 1334, 750);
        var host = new DesktopHost(window) { CaptureOnExitPath = options.Screenshot };
        string? soundOff = null;
        var world = new World(window, host.Input)
        {
            Audio = RaylibAudioDevice.OpenOrSilent(line => soundOff = line),
            ImagePicker = new DesktopImagePicker { Folder = Pelloran.Loomkit.ClientSettings.GalleryFolder },
        };
        // Attached before the start scene opens, so the playthrough already has the world when
        // that scene loads.
        playthrough?.Attach(world);
        if (playthrough != null) host.InputSource = playthrough.BeforeFrame;
        openStartScene(world);
        // Told once the start scene has started the log, so that the line reaches its file too.
        if (soundOff != null) Pelloran.Loomkit.DebugManager.Instance.LogWarning(soundOff);
        var overlay = new DevOverlay { Reload = reload };
        host.Run((renderer, input, dt) =>
        {
            window.TargetFrameRate = Application.TargetFrameRate;
            // Runs before the tick because an open console consumes Escape here, which would
            // otherwise reach the game as its back key.
            overlay.Update(input, dt);
            world.Tick(dt);
            if (reload?.Poll() == true) overlay.ReloadShown();
            // Only the world draws through the counter; the overlay's panels go straight to the
            // renderer and stay out of the draw call figure.
            world.Draw(overlay.Counting(renderer));
            overlay.Draw(renderer);
            playthrough?.AfterDraw(renderer);
            world.EndFrame();
            return !world.QuitRequested;
        }, options.Frames ?? 0);
        bool quit = world.QuitRequested;
        world.Shutdown();
        (world.Audio as IDisposable)?.Dispose();
        if (playthrough == null) return 0;
        // Quitting wins over the limit: with a limit of 300, a quit during frame 300 passes false,
        // and so does a run without a limit.
        playthrough.Finish(frameLimitReached: !quit && options.Frames is { } limit && host.FrameCount >= limit);
        return playthrough.ExitCode;
    }
}
