namespace Pelloran.Engine.Desktop.Tests;

/// <summary>A theory on installed font files (no window), skipped with the reason when they are missing.</summary>
public sealed class FontTheoryAttribute : TheoryAttribute
{
    public bool NeedsCjkFont { get; set; }

    public override string? Skip
    {
        get => base.Skip ?? TestFonts.SkipReason(window: false, latin: true, NeedsCjkFont);
        set => base.Skip = value;
    }
}
