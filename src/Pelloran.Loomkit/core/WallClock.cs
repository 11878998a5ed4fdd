using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>Local wall-clock time from one clock: the given one, else the current world's.</summary>
internal static class WallClock
{
    public static DateTime Now(TimeProvider? clock = null) => (clock ?? EngineState.Current.Clock).GetLocalNow().DateTime;
}
