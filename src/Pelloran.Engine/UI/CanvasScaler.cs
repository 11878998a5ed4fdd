namespace Pelloran.Engine;

/// <summary>
/// Scales a root canvas so that a design size fits the screen. With <see cref="MatchWidthOrHeight"/>
/// 0 the design width fills the screen width, with 1 the design height fills the screen height;
/// between them the scale is interpolated logarithmically.
/// </summary>
public class CanvasScaler : Component
{
    public ScaleMode UiScaleMode = ScaleMode.ScaleWithScreenSize;
    public System.Numerics.Vector2 ReferenceResolution = new(1334, 750);
    /// <summary>0 matches the width, 1 the height.</summary>
    public float MatchWidthOrHeight;
    /// <summary>The scale under <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor = 1f;

    /// <summary>Screen pixels per canvas unit for a screen of this size.</summary>
    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0)
            return ScaleFactor > 0 ? ScaleFactor : 1f;
        float logW = MathF.Log2(screenWidth / ReferenceResolution.X);
        float logH = MathF.Log2(screenHeight / ReferenceResolution.Y);
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2, logW + (logH - logW) * m);
    }
}
