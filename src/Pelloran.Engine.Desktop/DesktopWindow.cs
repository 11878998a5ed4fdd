using System.Text;
using Raylib_cs;

namespace Pelloran.Engine.Desktop;

/// <summary>
/// The native window (one per process, as Raylib allows), its frame pacing and its input.
/// Create, use and dispose it on the main thread: the GL context is bound to that thread.
/// No audio device is opened.
/// </summary>
public sealed class DesktopWindow : IWindowHost, IDisposable
{
    private static int _open;
    private readonly FramePacer _pacer = new();
    private readonly StringBuilder _typed = new();
    private readonly List<ButtonEvent> _buttonEvents = new();
    private readonly bool[] _buttonSeen = new bool[3];
    private X11ButtonReader? _buttons;
    private readonly ClientAreaPresses _presses = new();
    private RaylibRenderer? _renderer;
    private bool _disposed;
    // The window library answers only its last poll and clears the request as it reads it; a frame
    // polls twice (here and when it presents), so a request seen by the first poll is kept.
    private bool _closeRequested;

    public DesktopWindow(string title, int width, int height)
        : this(title, width, height, Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) { }

    /// <summary>Seam for tests: the environment and platform that the display check reads.</summary>
    internal DesktopWindow(string title, int width, int height, Func<string, string?> environment, bool isLinux)
    {
        ArgumentNullException.ThrowIfNull(title);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"window size {width}x{height} must be positive");
        DisplayCheck.Require(environment, isLinux);
        if (Interlocked.CompareExchange(ref _open, 1, 0) != 0)
            throw new InvalidOperationException("a window is already open: Raylib supports one window per process");
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(width, height, title);
            if (!Raylib.IsWindowReady())
                throw new InvalidOperationException($"could not open a {width}x{height} window (DISPLAY={environment("DISPLAY") ?? "unset"})");
            Raylib.SetTargetFPS(0);             // paced here, see FramePacer
            Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (the back key)
        }
        catch
        {
            Volatile.Write(ref _open, 0);
            throw;
        }
        Title = title;
        _buttons = X11ButtonReader.TryOpen();
    }

    /// <summary>Whether a window could be opened here (false on Linux without DISPLAY or WAYLAND_DISPLAY).</summary>
    public static bool DisplayAvailable => DisplayCheck.HasDisplay();

    public string Title { get; private set; }
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();
    public bool IsFullscreen => Raylib.IsWindowFullscreen();

    /// <summary>True once the user asked to close the window.</summary>
    public bool ShouldClose => _closeRequested || Raylib.WindowShouldClose();

    /// <summary>Frames per second that <see cref="WaitForNextFrame"/> holds to; 0 is uncapped.</summary>
    public int TargetFrameRate { get => _pacer.TargetFps; set => _pacer.TargetFps = value; }

    /// <summary>Measured seconds between the starts of the last two frames.</summary>
    public float FrameTime => _pacer.FrameTime;

    /// <summary>The renderer for this window; disposed with it.</summary>
    public RaylibRenderer Renderer
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _renderer ??= new RaylibRenderer();
        }
    }

    public void SetSize(int width, int height, bool fullscreen)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"window size {width}x{height} must be positive");
        if (fullscreen != Raylib.IsWindowFullscreen())
        {
            if (fullscreen) Raylib.SetWindowSize(width, height); // the mode to switch to
            Raylib.ToggleFullscreen();
        }
        Raylib.SetWindowSize(width, height);
    }

    public void SetTitle(string title)
    {
        ArgumentNullException.ThrowIfNull(title);
        Raylib.SetWindowTitle(title);
        Title = title;
    }

    /// <summary>Waits until the next frame is due and returns its delta in seconds.</summary>
    public float WaitForNextFrame() => _pacer.StartFrame();

    /// <summary>
    /// Reports this frame's input: what the window received up to the last presented frame.
    /// Starts a new input frame on <paramref name="state"/> first.
    /// </summary>
    public void PollInput(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.BeginFrame();
        // What the last poll queued (typed text, key presses, the wheel) is read first: polling
        // again empties those queues. Polling here brings the pointer up to the button events.
        ReadQueues(state);
        Raylib.PollInputEvents();
        if (Raylib.WindowShouldClose()) _closeRequested = true;
        ReadQueues(state);
        state.SetPointer(Raylib.GetMousePosition());
        ReadButtons(state);
        foreach (var (key, raylibKey) in KeyMap.All)
        {
            if (Raylib.IsKeyDown(raylibKey)) state.PressKey(key);
            else state.ReleaseKey(key);
        }
        if (_typed.Length > 0) state.AddText(_typed.ToString());
        _typed.Clear();
        state.ClipboardReader ??= ReadClipboard;
    }

    private void ReadQueues(InputState state)
    {
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) state.AddScroll(wheel);
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed()) AppendTyped(_typed, cp);
        // A key pressed and released between two polls is only in this queue.
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (!KeyMap.TryGetKey(k, out var key)) continue;
            state.PressKey(key);
            if (!Raylib.IsKeyDown(k)) state.ReleaseKey(key);
        }
    }

    private void ReadButtons(InputState state)
    {
        Array.Clear(_buttonSeen);
        if (_buttons != null)
        {
            _buttonEvents.Clear();
            _buttons.Drain(_buttonEvents);
            var at = Raylib.GetWindowPosition();
            var area = new ScreenArea((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // Without a pointer position every press counts, as the window library's own do.
            bool over = _buttonEvents.Count > 0 && (!_buttons.TryPointerOnScreen(out int x, out int y) || _presses.IsOurs(area, x, y));
            _presses.Remember(area);
            foreach (var e in _buttonEvents)
            {
                // A press on another window is not ours; a release always is (it ends our press).
                if (e.Pressed && !over) continue;
                _buttonSeen[e.Button] = true;
                if (e.Pressed) state.PressButton(e.Button);
                else state.ReleaseButton(e.Button);
            }
        }
        // Buttons without events follow the window library's state, so a missed event never sticks.
        for (int b = 0; b < 3; b++)
        {
            if (_buttonSeen[b]) continue;
            if (Raylib.IsMouseButtonDown((MouseButton)b)) state.PressButton(b);
            else state.ReleaseButton(b);
        }
    }



    /// <summary>Appends a typed code point as UTF-16 (two units beyond the basic plane); drops invalid ones.</summary>
    internal static void AppendTyped(StringBuilder text, int codePoint)
    {
        if (Rune.TryCreate(codePoint, out var rune) && !Rune.IsControl(rune)) text.Append(rune.ToString());
    }

    private static string ReadClipboard() => Raylib.GetClipboardText_() ?? "";

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _renderer?.Dispose(); // GPU objects go before their context
        _buttons?.Dispose();
        _buttons = null;
        Raylib.CloseWindow();
        Volatile.Write(ref _open, 0);
    }
}
