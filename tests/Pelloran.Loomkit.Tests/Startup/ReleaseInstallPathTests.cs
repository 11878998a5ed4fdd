using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests;

/// <summary>
/// A published desktop install: the platform stays the desktop's, but the package folder is read
/// only, so the data folder lies under the persistent data path, as on a mobile platform.
/// </summary>
public sealed class ReleaseInstallPathTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Shutdown();

    [Theory]
    [InlineData(true, "/home/p/.local/share/game/Brackwater/")]
    [InlineData(false, "/opt/game/RawAssets/")]
    public void The_data_folder_leaves_the_install_folder_only_in_a_release_install(bool release, string savePath)
    {
        TestPlatform.Configure(_world, RuntimePlatform.LinuxPlayer, "/opt/game", "/home/p/.local/share/game");
        _world.Engine.Platform.Configure(RuntimePlatform.LinuxPlayer, "/opt/game", "/home/p/.local/share/game", releaseInstall: release);
        var files = new FileUtil { BlurEnableSource = () => 0, BlurKeySource = () => "" };

        Assert.Equal(savePath, files.SavePath);
        Assert.Equal("/opt/game/RawAssets/", files.AppContentPath);
        Assert.Equal(release, FileUtil.ExtractsPackage);
        Assert.False(Application.IsMobilePlatform);
        // Files not installed yet are read from the package, as addresses without a scheme.
        Assert.Equal("/opt/game/RawAssets/src/code.bytes", files.GetWWWFilePath("src/code.bytes", true));
    }
}
