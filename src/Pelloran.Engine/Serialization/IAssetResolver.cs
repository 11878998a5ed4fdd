namespace Pelloran.Engine;

/// <summary>Resolves a reference to an asset of a bundle, written in scene and template files as {"$asset": {"bundle": ..., "name": ...}}.</summary>
public interface IAssetResolver
{
    object? Resolve(string bundle, string name, Type expected);
}
