namespace Pelloran.Engine.Desktop.Tests;

/// <summary>A theory that draws in a window, skipped with the reason when there is no display (or a font it needs).</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public bool NeedsLatinFont { get; set; }
    public bool NeedsCjkFont { get; set; }
    public bool NeedsXdotool { get; set; }

    public override string? Skip
    {
        get => base.Skip ?? TestFonts.SkipReason(window: true, NeedsLatinFont, NeedsCjkFont, NeedsXdotool);
        set => base.Skip = value;
    }
}
