using Pelloran.Engine;

namespace Loomkit.Cli.Map;

/// <summary>One tileset's picture and the sprites cut from it, one per tile.</summary>
public sealed record ImportedTexture(string Name, byte[] Png, List<SpriteDefinition> Sprites);
