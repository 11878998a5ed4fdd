namespace Pelloran.Engine;

/// <summary>
/// The engine's state that belongs to one world: platform facts, loaded bundles, fonts,
/// component names, the console and the wall clock. The static front doors (<see cref="Application"/>,
/// <see cref="AssetBundle.AllLoaded"/>, <see cref="FontLibrary"/>, <see cref="ComponentRegistry"/>,
/// <see cref="EngineConsole"/>) use <see cref="Current"/>.
/// </summary>
public sealed class EngineState
{
    /// <summary>The state used with no world (tools, threads no world started), and what new worlds start from.</summary>
    public static EngineState Process { get; } = new(null);

    /// <summary>
    /// The calling thread's world's state; on a worker, the state of the live world that started
    /// it; else <see cref="Process"/>.
    /// </summary>
    public static EngineState Current => World.Ambient?.Engine ?? Process;

    public PlatformFacts Platform { get; }
    public BundleTable Bundles { get; }
    public FontTable Fonts { get; }
    public ComponentTypes Components { get; }
    public ConsoleChannel Console { get; }

    private readonly EngineState? _process;
    private TimeProvider? _clock;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<Type, object> _layers = new();

    /// <summary>
    /// State a layer above the engine keeps per world (the shell's settings and managers), one
    /// per type, made on first use by <paramref name="create"/>: given the process's own for a
    /// world's, null for the process's.
    /// </summary>
    public T Layer<T>(Func<T?, T> create) where T : class =>
        (T)_layers.GetOrAdd(typeof(T), _ => create(_process?.Layer(create)));

    /// <summary>The wall clock for time stamps, log files and timeouts: the world's own when set (null resets), else the process's, else the system's.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public TimeProvider Clock
    {
        get => _clock ?? _process?.Clock ?? TimeProvider.System;
        set => _clock = value;
    }

    internal EngineState(EngineState? process)
    {
        _process = process;
        Platform = process?.Platform.Copy() ?? new PlatformFacts();
        Bundles = new BundleTable(process?.Bundles);
        Fonts = new FontTable(process?.Fonts);
        Components = new ComponentTypes(process?.Components);
        Console = new ConsoleChannel(process?.Console);
    }
}
