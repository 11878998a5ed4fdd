using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests;

/// <summary>A template component holding a sprite of another bundle.</summary>
public sealed class IconHolder : Component
{
    public Sprite? Icon;
}
