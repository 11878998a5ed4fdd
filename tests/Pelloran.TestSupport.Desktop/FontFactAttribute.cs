namespace Pelloran.TestSupport;

/// <summary>A fact on installed font files (no window), skipped with the reason when they are missing.</summary>
public sealed class FontFactAttribute : FactAttribute
{
    public bool NeedsCjkFont { get; set; }

    public override string? Skip
    {
        get => base.Skip ?? SkipReasons.For(latin: true, cjk: NeedsCjkFont);
        set => base.Skip = value;
    }
}
