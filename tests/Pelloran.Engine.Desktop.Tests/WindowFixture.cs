using System.Collections.Concurrent;
using Pelloran.Engine.Desktop;

namespace Pelloran.Engine.Desktop.Tests;

/// <summary>
/// One window for all window tests, on a thread of its own: the GL context belongs to the thread
/// that made it, while xunit may run each test on a different one. Opened on first use, so that
/// runs without a display never touch Raylib.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 320, Height = 240;
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private DesktopWindow? _window;

    public WindowFixture()
    {
        _thread = new Thread(() => { foreach (var job in _work.GetConsumingEnumerable()) job(); }) { IsBackground = true, Name = "gl" };
        _thread.Start();
    }

    public T Run<T>(Func<DesktopWindow, T> body)
    {
        var done = new TaskCompletionSource<T>();
        _work.Add(() =>
        {
            try
            {
                _window ??= new DesktopWindow("desktop tests", Width, Height);
                done.SetResult(body(_window));
            }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    public void Run(Action<DesktopWindow> body) => Run(w => { body(w); return 0; });

    /// <summary>Draws one frame with <paramref name="draw"/> and returns the screen as drawn, before presenting.</summary>
    public Image Frame(Action<RaylibRenderer> draw) => Run(w =>
    {
        var r = w.Renderer;
        r.BeginFrame();
        try
        {
            draw(r);
            return r.ReadPixels();
        }
        finally { r.EndFrame(); }
    });

    public void Dispose()
    {
        _work.Add(() => _window?.Dispose());
        _work.CompleteAdding();
        _thread.Join();
    }
}
