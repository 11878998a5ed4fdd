using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>
/// Fits the UI canvas to the screen's shape: wide screens match height, narrow ones width. Set
/// at start and again whenever the window changes shape, so that a window turned from landscape
/// to portrait does not keep a height match whose canvas is narrower than the layout.
/// </summary>
public class AutoScaler : Component
{
    private (int Width, int Height) _seen;

    protected override void Start() => Fit();

    protected override void Update()
    {
        var screen = SceneObject.World?.Screen ?? World.Current?.Screen;
        if (screen != null && (screen.Width, screen.Height) != _seen) Fit();
    }

    private void Fit()
    {
        var screen = SceneObject.World?.Screen ?? World.Current?.Screen;
        if (screen != null) _seen = (screen.Width, screen.Height);
        var scaler = GetComponent<CanvasScaler>() ?? AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = Match(screen);
    }

    /// <summary>1 (height) when the screen is at least as wide as the design, else 0 (width).</summary>
    internal static float Match(ScreenState? screen)
    {
        float dw = AppConst.DesignWidth == 0 ? 1334 : AppConst.DesignWidth;
        float dh = AppConst.DesignHeight == 0 ? 750 : AppConst.DesignHeight;
        float sw = screen?.Width ?? dw;
        float sh = screen?.Height ?? dh;
        float screenAspect = sw / sh;
        float designAspect = dw / dh;
        return screenAspect >= designAspect ? 1f : 0f;
    }
}
