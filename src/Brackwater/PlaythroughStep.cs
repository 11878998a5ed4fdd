using System.Numerics;
using Pelloran.Engine;

namespace Brackwater;

/// <summary>
/// One line of a playthrough script. Positions are pixels of a 1334 × 750 screen (origin top-left,
/// y down), scaled to the real screen when it differs.
/// </summary>
public sealed record PlaythroughStep(int Line, PlaythroughAction Action)
{
    /// <summary>The step's name, the text to type or wait for, the Lua expression, or the screenshot's name.</summary>
    public string Text { get; init; } = "";
    /// <summary>What <see cref="PlaythroughAction.Expect"/> compares the answer with; for a repeat, "log" or "lua" (what <see cref="Text"/> is).</summary>
    public string Expected { get; init; } = "";
    public Vector2? At { get; init; }
    public Vector2 To { get; init; }
    /// <summary>Frames of a wait or a drag; the most rounds of a repeat.</summary>
    public int Count { get; init; }
    /// <summary>How long a wait for a log line or a Lua expression may take, in seconds of the clock.</summary>
    public double Seconds { get; init; }
    public KeyCode Key { get; init; }
    public float Amount { get; init; }
    /// <summary>For a repeat, the index of its end; for an end, the index of its repeat.</summary>
    public int Partner { get; init; } = -1;
}
