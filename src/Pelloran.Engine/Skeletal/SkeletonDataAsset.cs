namespace Pelloran.Engine;

/// <summary>Skeleton data as an asset: what world skeletons and UI skeleton graphics are made from.</summary>
public sealed class SkeletonDataAsset : EngineObject
{
    public SkeletonDataAsset(string name, SkeletonData data)
    {
        Name = name;
        Data = data ?? throw new ArgumentNullException(nameof(data));
    }

    public SkeletonData Data { get; }

    /// <summary>Reads skeleton JSON whose regions are the given sprites (by name).</summary>
    public static SkeletonDataAsset FromJson(string name, string json, IEnumerable<Sprite> regions)
    {
        var byName = regions.GroupBy(s => s.Name).ToDictionary(g => g.Key, g => g.First());
        return new SkeletonDataAsset(name, SkeletonJson.Read(json, name, n => byName.GetValueOrDefault(n)));
    }
}
