namespace Pelloran.Engine;

/// <summary>The current world's fonts (<see cref="FontTable"/>); the player registers the system font as the default.</summary>
public static class FontLibrary
{
    public static Font? Default
    {
        get => EngineState.Current.Fonts.Default;
        set => EngineState.Current.Fonts.Default = value;
    }

    public static void Register(Font font) => EngineState.Current.Fonts.Register(font);

    public static Font? Get(string? name) => EngineState.Current.Fonts.Get(name);
}
