namespace Pelloran.Engine;

/// <summary>Yield from a frame task to resume after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yield from a frame task to resume at the next fixed step.</summary>
public sealed class WaitForFixedStep
{
    public static readonly WaitForFixedStep Instance = new();
}

/// <summary>Yield from a frame task to resume after some seconds of game time (scaled; halts while the time scale is 0).</summary>
public sealed class WaitForSeconds
{
    public float Seconds { get; }
    public WaitForSeconds(float seconds) { Seconds = seconds; }
}

/// <summary>Yield from a frame task to resume after some seconds of real time, whatever the time scale.</summary>
public sealed class WaitForRealSeconds
{
    public float Seconds { get; }
    public WaitForRealSeconds(float seconds) { Seconds = seconds; }
}

/// <summary>Yield from a frame task to resume in the first frame in which the condition holds.</summary>
public sealed class WaitUntil
{
    public Func<bool> Condition { get; }
    public WaitUntil(Func<bool> condition) { Condition = condition; }
}
