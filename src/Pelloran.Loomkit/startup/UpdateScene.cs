namespace Pelloran.Loomkit;

/// <summary>
/// The start-up scene "Update", built into the client: it has to be there before anything is
/// extracted or downloaded. Its root "Canvas" holds the background picture, the status line, the
/// progress bar and the layer that hosts the alert.
/// </summary>
public static class UpdateScene
{
    public const string Name = "Update";

    private const string ResourceName = "UpdateScene.json";

    /// <summary>The scene file (startup/UpdateScene.json, built into the assembly).</summary>
    public static string Text { get; } = Read();

    private static string Read()
    {
        using var stream = typeof(UpdateScene).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException("the built-in scene " + ResourceName + " is missing from the assembly");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
