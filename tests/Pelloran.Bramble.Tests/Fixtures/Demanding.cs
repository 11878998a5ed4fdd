namespace Pelloran.Bramble.Tests.Fixtures;

/// <summary>A class whose members must be set on construction in C#; scripts make it all the same.</summary>
public class Demanding
{
    public required string Label { get; set; }
}
