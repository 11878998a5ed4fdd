namespace Pelloran.Bramble.Binding;

/// <summary>
/// The script half of class registration (bootstrap.lua, embedded), run once per state before any
/// class is registered: module tables, class tables with their base chain, instance metatables that
/// find methods, getters and setters along that chain, and the weak cache that keeps one value per object.
/// </summary>
internal static class Bootstrap
{
    public const string ResourceName = "Pelloran.Bramble.bootstrap.lua";

    /// <summary>The chunk name errors in the boot code carry (the shim skips these frames for positions).</summary>
    public const string ChunkName = "=bramble.boot";

    private static byte[]? _code;

    public static byte[] Code => _code ??= Read();

    private static byte[] Read()
    {
        using var s = typeof(Bootstrap).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException("the binding layer's " + ResourceName + " is missing from its assembly");
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }
}
