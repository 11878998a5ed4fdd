namespace Pelloran.Engine.Tests.Assets;

/// <summary>A component whose fields refer to assets, as UI components will.</summary>
public class AssetHolderProbe : Component
{
    public Sprite? Icon;
    public Texture? Picture;
    public Font? Face;
    public TextAsset? Notes;
    public string Label = "";
}
