using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests;

/// <summary>
/// Sets the platform, its folders and the AppConst names with no world (the process's values)
/// and puts the previous values back on dispose. Only for tests in the "static-state" collection;
/// the others make their world and use <see cref="TestPlatform"/>.
/// </summary>
public sealed class PlatformScope : IDisposable
{
    private readonly RuntimePlatform _platform = Application.Platform;
    private readonly string _dataPath = Application.DataPath;
    private readonly string _persistentDataPath = Application.PersistentDataPath;
    private readonly string _appName = AppConst.AppName;
    private readonly string _assetDir = AppConst.AssetDir;

    public PlatformScope(RuntimePlatform platform, string dataPath, string persistentDataPath,
        string appName = "Brackwater", string assetDir = "RawAssets")
    {
        Application.Configure(platform, dataPath, persistentDataPath);
        AppConst.AppName = appName;
        AppConst.AssetDir = assetDir;
    }

    public void Dispose()
    {
        Application.Configure(_platform, _dataPath, _persistentDataPath);
        AppConst.AppName = _appName;
        AppConst.AssetDir = _assetDir;
    }
}
