namespace Brackwater.Tests;

/// <summary>A test on a screen of its own with a window manager (<see cref="ManagedDisplay"/>).</summary>
public sealed class WindowManagerFactAttribute : FactAttribute
{
    public WindowManagerFactAttribute()
    {
        Skip = ManagedDisplay.SkipReason;
    }
}
