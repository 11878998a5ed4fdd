using Pelloran.Engine;
using Pelloran.Loomkit;

namespace Pelloran.TestSupport;

/// <summary>
/// Sets the platform, its folders and the AppConst names of one world only, so tests that do
/// this run beside each other. Make the world first: a world made later starts from the process's values.
/// </summary>
public static class TestPlatform
{
    public static void Configure(World world, RuntimePlatform platform, string dataPath, string persistentDataPath,
        string appName = "Brackwater", string assetDir = "RawAssets", string? systemLanguage = null)
    {
        world.MakeCurrent();
        world.Engine.Platform.Configure(platform, dataPath, persistentDataPath, systemLanguage);
        AppConst.AppName = appName;
        AppConst.AssetDir = assetDir;
    }
}
