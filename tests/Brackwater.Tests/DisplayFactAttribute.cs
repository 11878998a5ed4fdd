namespace Brackwater.Tests;

/// <summary>A test that opens the player's window: it needs a display.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        Skip = SkipReasons.Window;
    }
}
