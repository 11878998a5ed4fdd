namespace Pelloran.Engine.Desktop.Tests;

/// <summary>A fact that draws in a window, skipped with the reason when there is no display (or a font it needs).</summary>
public sealed class WindowFactAttribute : FactAttribute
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
