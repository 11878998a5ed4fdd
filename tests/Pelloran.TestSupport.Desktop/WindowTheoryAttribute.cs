namespace Pelloran.TestSupport;

/// <summary>A theory that opens a window, skipped with the reason when there is no display (or a font or program it needs).</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public bool NeedsLatinFont { get; set; }
    public bool NeedsCjkFont { get; set; }
    public bool NeedsXdotool { get; set; }

    public override string? Skip
    {
        get => base.Skip ?? SkipReasons.For(window: true, NeedsLatinFont, NeedsCjkFont, NeedsXdotool);
        set => base.Skip = value;
    }
}
