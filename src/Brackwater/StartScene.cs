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

    public const string Text = """
    {
      "format": "pelloran.scene",
      "version": 1,
      "name": "Start",
      "objects": [
        { "name": "GameManager", "components": [ { "type": "Main" } ] },
        { "name": "Title",
          "components": [
            { "type": "ScreenPanel", "fields": { "Area": { "X": 0, "Y": 0.62, "Width": 1, "Height": 0.004 }, "Color": "#c8a45a" } },
            { "type": "ScreenLabel", "fields": { "Text": "Brackwater", "Size": 0.12, "Anchor": [0.5, 0.42], "Color": "#f2e6c9" } },
            { "type": "ScreenLabel", "fields": { "Text": "正在启动，请稍候…", "Size": 0.05, "Anchor": [0.5, 0.72], "Color": "#d8d8e0" } }
          ] }
      ]
    }
    """;
}
