namespace Pelloran.Engine;

/// <summary>
/// Whether the process runs one world at a time (<see cref="World.RunOneWorldPerProcess"/>). Read
/// once, when the first world is made: from then on the JIT takes it for a constant, so the branch
/// on it leaves the per-frame code.
/// </summary>
internal static class OneWorldMode
{
    internal static readonly bool On = World.SettleOneWorldMode();
}
