namespace Brackwater.Tests;

/// <summary>A test that sends real X input: it needs a display and xdotool.</summary>
public sealed class XInputFactAttribute : FactAttribute
{
    public XInputFactAttribute()
    {
        Skip = SkipReasons.For(window: true, xdotool: true);
    }
}
