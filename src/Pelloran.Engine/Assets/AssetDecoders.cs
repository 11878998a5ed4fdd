using System.Collections.Concurrent;

namespace Pelloran.Engine;

/// <summary>
/// The decoders of the asset types a bundle can hold, by the type name of the index. Later
/// subsystems (audio, video, skeletons) register theirs without touching the container.
/// </summary>
public static class AssetDecoders
{
    private static readonly ConcurrentDictionary<string, IAssetDecoder> Decoders = new(StringComparer.Ordinal)
    {
        [BundleFormat.TextureType] = new TextureDecoder(),
        [BundleFormat.FontType] = new FontDecoder(),
        [BundleFormat.TextType] = new TextDecoder(),
        [BundleFormat.SceneType] = new TextDecoder(),
        [BundleFormat.TemplateType] = new TemplateDecoder(),
        [BundleFormat.ManifestType] = new ManifestDecoder(),
        [BundleFormat.SkeletonType] = new SkeletonDecoder(),
    };

    public static void Register(string type, IAssetDecoder decoder)
    {
        ArgumentException.ThrowIfNullOrEmpty(type);
        Decoders[type] = decoder ?? throw new ArgumentNullException(nameof(decoder));
    }

    public static IAssetDecoder? Find(string type) => Decoders.TryGetValue(type, out var d) ? d : null;
}
