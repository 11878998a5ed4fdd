using System.Diagnostics.CodeAnalysis;

namespace Pelloran.Engine;

public static class EngineObjectExtensions
{
    /// <summary>The one test for "this reference still names something": not null and not destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>The object itself, or null when it is null or destroyed; for use with ?. and ??.</summary>
    public static T? OrNull<T>(this T? o) where T : EngineObject => o is not null && !o.IsDestroyed ? o : null;
}
