namespace Brackwater.Fuzz;

/// <summary>Every target by name. A new reader of outside data gets a line here, and with it the short run in the tests.</summary>
public static class FuzzTargets
{
    public static readonly string[] Names =
        ["bundle", "index", "manifest", "template", "scene", "blurred", "language", "update-key", "pb-schema", "pb-message"];

    public static FuzzTarget Create(string name) => name switch
    {
        "bundle" => new BundleTarget(),
        "index" => JsonTarget.Index(),
        "manifest" => JsonTarget.Manifest(),
        "template" => JsonTarget.Template(),
        "scene" => JsonTarget.Scene(),
        "blurred" => new BlurredTarget(),
        "language" => new LanguageTarget(),
        "update-key" => new UpdateKeyTarget(),
        "pb-schema" => new PbTarget(schema: true),
        "pb-message" => new PbTarget(schema: false),
        _ => throw new ArgumentException($"unknown reader '{name}'; one of: {string.Join(", ", Names)}", nameof(name)),
    };

    /// <summary>Whether the target runs Lua, which needs LuaJIT preloaded into the process.</summary>
    public static bool NeedsLua(string name) => name.StartsWith("pb-", StringComparison.Ordinal);
}
