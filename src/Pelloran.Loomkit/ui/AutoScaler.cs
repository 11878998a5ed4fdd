using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>Fits the UI canvas to the screen's shape: wide screens match height, narrow ones width.</summary>
public class AutoScaler : Component
{
    protected override void Start()
    {
        var scaler = GetComponent<CanvasScaler>() ?? AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = Match(SceneObject.World?.Screen ?? World.Current?.Screen);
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
