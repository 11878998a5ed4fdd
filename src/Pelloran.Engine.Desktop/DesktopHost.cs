namespace Pelloran.Engine.Desktop;

/// <summary>
/// Runs the frame loop of a <see cref="DesktopWindow"/>: paces, polls input, and calls the frame
/// callback between the start and the presentation of each frame, until the window is closed,
/// the callback returns false, <see cref="Stop"/> is called or a frame limit is reached.
/// </summary>
public sealed class DesktopHost
{
    private readonly DesktopWindow _window;
    private RenderTarget? _frameTarget;
    private volatile bool _stopRequested;

    public DesktopHost(DesktopWindow window)
    {
        _window = window ?? throw new ArgumentNullException(nameof(window));
    }

    public DesktopWindow Window => _window;
    public RaylibRenderer Renderer => _window.Renderer;
    /// <summary>The input that each frame sees; filled from the window before the callback.</summary>
    public InputState Input { get; } = new();
    /// <summary>
    /// When set, reports each frame's input in place of the window's devices (a scripted run): the
    /// window is still polled, so it stays responsive, but what its devices did is dropped.
    /// </summary>
    public Action<InputState>? InputSource { get; set; }
    private readonly InputState _dropped = new();
    /// <summary>Frames run by the current or last <see cref="Run(Func{IRenderer, InputState, float, bool}, int)"/>.</summary>
    public int FrameCount { get; private set; }

    /// <summary>
    /// When set, the last frame is written to this PNG file (folders created) when the loop ends,
    /// whatever ends it (after an exception: the failed frame as far as it got). Frames are then
    /// drawn off-screen and copied to the window, so that the last one can still be read after it
    /// was presented.
    /// </summary>
    public string? CaptureOnExitPath { get; set; }

    /// <summary>Ends the loop after the current frame. Safe to call from any thread.</summary>
    public void Stop() => _stopRequested = true;

    public void Run(Action<IRenderer, InputState, float> frame, int maxFrames = 0)
    {
        ArgumentNullException.ThrowIfNull(frame);
        Run((r, i, dt) => { frame(r, i, dt); return true; }, maxFrames);
    }

    /// <summary>Runs frames; <paramref name="frame"/> returns false to stop. <paramref name="maxFrames"/> 0 runs unbounded.</summary>
    public void Run(Func<IRenderer, InputState, float, bool> frame, int maxFrames = 0)
    {
        ArgumentNullException.ThrowIfNull(frame);
        _stopRequested = false;
        FrameCount = 0;
        var renderer = _window.Renderer;
        bool capture = CaptureOnExitPath != null;
        try
        {
            while (!_stopRequested && !_window.ShouldClose && (maxFrames <= 0 || FrameCount < maxFrames))
            {
                float delta = _window.WaitForNextFrame();
                if (InputSource is { } source)
                {
                    _window.PollInput(_dropped);
                    source(Input);
                }
                else _window.PollInput(Input);
                renderer.BeginFrame();
                bool keepGoing;
                try
                {
                    if (capture)
                    {
                        var target = FrameTarget();
                        renderer.BeginTarget(target);
                        keepGoing = frame(renderer, Input, delta);
                        renderer.EndTarget();
                        renderer.CopyToScreen(target);
                    }
                    else
                    {
                        keepGoing = frame(renderer, Input, delta);
                    }
                }
                catch
                {
                    renderer.AbortFrame(); // leave the renderer usable for whoever catches this
                    throw;
                }
                renderer.EndFrame();
                FrameCount++;
                if (!keepGoing) _stopRequested = true;
            }
        }
        finally
        {
            if (capture && _frameTarget != null && FrameCount > 0)
                PngWriter.Write(CaptureOnExitPath!, renderer.ReadTarget(_frameTarget, opaque: true));
        }
    }

    private RenderTarget FrameTarget()
    {
        int w = Math.Max(1, _window.Width), h = Math.Max(1, _window.Height);
        if (_frameTarget == null || _frameTarget.Width != w || _frameTarget.Height != h)
            _frameTarget = new RenderTarget("frame", w, h);
        return _frameTarget;
    }
}
