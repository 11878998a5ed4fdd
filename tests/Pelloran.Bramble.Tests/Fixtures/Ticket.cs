namespace Pelloran.Bramble.Tests.Fixtures;

/// <summary>A positional record (its compiler-made members) with members kept from scripts.</summary>
public sealed record Ticket(string Seat, int Row)
{
    [ScriptHidden]
    public Ticket() : this("none", 0) { }

    [ScriptHidden]
    public int Secret => 7;

    [ScriptHidden]
    public int Counter;

    [ScriptHidden]
    public string Stamp() => "hidden";

    public string Label() => Seat + Row;
}
