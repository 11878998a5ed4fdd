namespace Pelloran.Engine;

/// <summary>The screen as the game sees it: the window's size when there is one, else a remembered size.</summary>
public sealed class ScreenState
{
    private readonly IWindowHost? _window;
    private int _width = 1334, _height = 750;

    public ScreenState(IWindowHost? window) { _window = window; }

    public int Width => _window?.Width ?? _width;
    public int Height => _window?.Height ?? _height;
    public bool FullScreen { get; private set; }
    /// <summary>Dots per inch the platform reports; desktop monitors are taken as 96.</summary>
    public float Dpi { get; set; } = 96f;
    public bool HasWindow => _window != null;

    public void SetResolution(int width, int height, bool fullscreen)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"screen size {width}x{height} must be positive");
        FullScreen = fullscreen;
        _width = width; _height = height;
        _window?.SetSize(width, height, fullscreen);
    }
}
