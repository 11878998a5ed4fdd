using System.Runtime.CompilerServices;

namespace Pelloran.Engine;

/// <summary>Per-world lists the UI toolkit, cameras and tweens keep (a world lives on one thread).</summary>
internal sealed class UiRegistry
{
    private static readonly ConditionalWeakTable<World, UiRegistry> Table = new();

    public static UiRegistry Of(World world) => Table.GetValue(world, static _ => new UiRegistry());

    public static UiRegistry? Current => World.Current is { } w ? Of(w) : null;

    public readonly List<Canvas> Canvases = new();
    public readonly List<Camera> Cameras = new();
    public EventSystem? EventSystem;
    public TweenRunner? TweenRunner;
}
