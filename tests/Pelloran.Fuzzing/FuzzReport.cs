namespace Brackwater.Fuzz;

/// <summary>What one fuzz run saw: how many inputs, how many were taken, and the exceptions that escaped.</summary>
public sealed class FuzzReport
{
    public required string Target { get; init; }
    public int Inputs { get; set; }
    public int Accepted { get; set; }
    public int Rejected { get; set; }

    /// <summary>Seeds the reader did not take: the run then proves little.</summary>
    public int SeedsRefused { get; set; }

    /// <summary>One entry per kind of escape (exception type and the frame that threw it), with the first input that caused it.</summary>
    public Dictionary<string, (Exception Error, byte[] Input, int Index)> Escapes { get; } = new(StringComparer.Ordinal);

    public override string ToString()
    {
        var lines = new List<string> { $"{Target}: {Inputs} inputs, {Accepted} taken, {Rejected} refused, {Escapes.Count} kinds of escape" };
        foreach (var (kind, (error, input, index)) in Escapes)
            lines.Add($"  {kind} at input {index} ({input.Length} bytes): {error.Message}");
        return string.Join(Environment.NewLine, lines);
    }
}
