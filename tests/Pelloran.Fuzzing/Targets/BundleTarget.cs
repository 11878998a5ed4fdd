using Pelloran.Engine;

namespace Brackwater.Fuzz;

/// <summary>A bundle opened from memory with every asset loaded: the archive, its index, and each asset's reader.</summary>
public sealed class BundleTarget : FuzzTarget
{
    public override string Name => "bundle";

    public override IReadOnlyList<byte[]> Seeds() => Samples.Bundles();

    public override byte[] Mutate(Mutator m, byte[] input, IReadOnlyList<byte[]> corpus) => m.Zip(input, corpus);

    public override bool Run(byte[] input) => LoadAll(input);

    /// <summary>Opens the bundle and reads everything in it; false when it is refused as damaged.</summary>
    public static bool LoadAll(byte[] bytes)
    {
        AssetBundle bundle;
        try { bundle = AssetBundle.LoadFromMemory(bytes); }
        catch (DataFileException) { return false; }
        bool whole = true;
        try
        {
            foreach (var name in bundle.GetAllAssetNames())
            {
                try
                {
                    foreach (var asset in bundle.LoadAssetWithSubAssets(name))
                        if (asset is TextAsset { Name: "Hall" } scene) SceneFile.Read(scene.Text, "Hall", new BundleAssetResolver(bundle));
                }
                catch (DataFileException) { whole = false; }
            }
        }
        finally
        {
            bundle.Unload(true);
        }
        return whole;
    }
}
