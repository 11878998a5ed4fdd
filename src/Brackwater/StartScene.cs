namespace Brackwater;

/// <summary>
/// The scene the player opens first: the "GameManager" host carrying the entry component, and a
/// title. The entry component sits on the host so that it lives on when the start-up scene
/// replaces this one (the managers make their host persistent; destroying the entry would shut
/// the application down).
/// </summary>
public static class StartScene
{
    public const string Name = "Start";

    private const string ResourceName = "StartScene.json";

    /// <summary>The scene file (StartScene.json, built into the player).</summary>
    public static string Text { get; } = Read();

    private static string Read()
    {
        using var stream = typeof(StartScene).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException("the built-in scene " + ResourceName + " is missing from the player");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
