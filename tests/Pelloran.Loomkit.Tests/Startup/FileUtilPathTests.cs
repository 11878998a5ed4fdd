/*
 * Checks the folders, package paths, addresses and hashed names that FileUtil derives from
 * platform, blur level and key. On sets the platform and its two base paths, and Files builds a
 * FileUtil with fixed level and key; a test calls On first when the result depends on the
 * platform. Most paths are invented and only compared as text, while the seeking tests use a
 * temporary folder. The last test leaves the sources at their defaults to check where level and
 * key come from.
 */
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests;

public sealed class FileUtilPathTests : IDisposable
{
    // MD5 of the separator-free texts, taken with md5sum: "channel.t" and "resuilogin.bundle" + "k1".
    private const string ChannelHash = "8d74845ecbe89a2f25350d3c1e889890";
    private const string LoginHashK1 = "d4c4e9301d0849bb95f8cc69c77912c2";

    private readonly TempDir _tmp = new();
    private readonly World _world = new();

    public void Dispose()
    {
        _world.Shutdown();
        _tmp.Dispose();
    }

    private static FileUtil Files(int blur = 0, string key = "") =>
        new() { BlurEnableSource = () => blur, BlurKeySource = () => key };

    /// <summary>
    /// The default paths need not exist on disk. Tests where the presence of a file decides the
    /// result pass temporary folders instead.
    /// </summary>
    private void On(RuntimePlatform platform, string data = "/d/app", string persistent = "/p/user")
    {
        TestPlatform.Configure(_world, platform, data, persistent);
    }

    /// <summary>
    /// On the two mobile platforms saved files go under the persistent path and shipped content
    /// stays with the data path. On the desktop and editor platforms both are the same folder, on
    /// which the seeking tests rely. Script paths come from the data path on each platform listed.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, "/p/user/Brackwater/", "jar:file:///d/app!/assets/")]
    [InlineData(RuntimePlatform.IPhonePlayer, "/p/user/Brackwater/", "/d/app/Raw/")]
    [InlineData(RuntimePlatform.LinuxPlayer, "/d/app/RawAssets/", "/d/app/RawAssets/")]
    [InlineData(RuntimePlatform.WindowsPlayer, "/d/app/RawAssets/", "/d/app/RawAssets/")]
    [InlineData(RuntimePlatform.OSXPlayer, "/d/app/RawAssets/", "/d/app/RawAssets/")]
    [InlineData(RuntimePlatform.WindowsEditor, "/d/app/RawAssets/", "/d/app/RawAssets/")]
    public void Folders_per_platform(RuntimePlatform platform, string savePath, string contentPath)
    {
        On(platform);
        var files = Files();

        Assert.Equal(savePath, files.SavePath);
        Assert.Equal(contentPath, files.AppContentPath);
        Assert.Equal("/d/app/src/main.lua", files.GetScriptFilePath("src/main.lua"));
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, 0, "/d/app!/assets/res/ui/login.bundle", "jar:file:///d/app!/assets/res/ui/login.bundle")]
    [InlineData(RuntimePlatform.Android, 3, "/d/app!/assets/" + LoginHashK1, "jar:file:///d/app!/assets/" + LoginHashK1)]
    [InlineData(RuntimePlatform.IPhonePlayer, 0, "/d/app/Raw/res/ui/login.bundle", "file:///d/app/Raw/res/ui/login.bundle")]
    [InlineData(RuntimePlatform.IPhonePlayer, 1, "/d/app/Raw/" + LoginHashK1, "file:///d/app/Raw/" + LoginHashK1)]
    [InlineData(RuntimePlatform.LinuxPlayer, 0, "/d/app/RawAssets/res/ui/login.bundle", "/d/app/RawAssets/res/ui/login.bundle")]
    [InlineData(RuntimePlatform.LinuxPlayer, 1, "/d/app/RawAssets/" + LoginHashK1, "/d/app/RawAssets/" + LoginHashK1)]
    [InlineData(RuntimePlatform.WindowsEditor, 2, "/d/app/RawAssets/" + LoginHashK1, "/d/app/RawAssets/" + LoginHashK1)]
    public void Package_path_and_address_per_platform_and_level(RuntimePlatform platform, int blur, string path, string address)
    {
        On(platform);
        var files = Files(blur, "k1");

        Assert.Equal(path, files.GetPackageFilePath("res/ui/login.bundle"));
        Assert.Equal(address, files.GetWWWPackageFilePath("res/ui/login.bundle"));
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "jar:file://{data}!/assets/ver.t", "{data}!/assets/ver.t")]
    [InlineData(RuntimePlatform.IPhonePlayer, "file://{data}/Raw/ver.t", "{data}/Raw/ver.t")]
    [InlineData(RuntimePlatform.LinuxPlayer, "{data}/RawAssets/ver.t", "{data}/RawAssets/ver.t")]
    public void Seeking_falls_back_to_the_package_only_when_the_data_folder_lacks_the_file(
        RuntimePlatform platform, string packageAddress, string packagePath)
    {
        // Real folders are needed because the result depends on whether the saved file exists.
        // Nothing is created yet, so the first group of assertions sees it missing.
        var data = _tmp.Combine("data");
        var persistent = _tmp.Combine("persistent");
        On(platform, data, persistent);
        var files = Files();
        // Attribute arguments must be constants, so the rows carry a "{data}" mark that is filled
        // in with the temporary path here.
        packageAddress = packageAddress.Replace("{data}", data);
        packagePath = packagePath.Replace("{data}", data);
        var saved = files.SavePath + "ver.t";
        var mobile = platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

        // Desktop: the data folder and the package folder are one, so the fall-back names the same file.
        if (!mobile) Assert.Equal(packagePath, saved);
        Assert.Equal(packagePath, files.GetFilePath("ver.t", true));
        Assert.Equal(packageAddress, files.GetWWWFilePath("ver.t", true));
        // Without seeking, the saved location is returned even though the file is missing.
        Assert.Equal(saved, files.GetFilePath("ver.t", false));
        Assert.Equal((mobile ? "file://" : "") + saved, files.GetWWWFilePath("ver.t", false));

        // WriteAllText does not create folders, so the save folder has to be made first. Once the
        // file exists, seeking must return the saved copy and no longer the package's.
        Directory.CreateDirectory(files.SavePath);
        File.WriteAllText(saved, "1.0.2");

        Assert.Equal(saved, files.GetFilePath("ver.t", true));
        Assert.Equal((mobile ? "file://" : "") + saved, files.GetWWWFilePath("ver.t", true));
    }

    [Fact]
    public void On_desktop_a_blurred_package_seeks_the_hashed_name_in_the_same_folder()
    {
        On(RuntimePlatform.LinuxPlayer, _tmp.Combine("data"), _tmp.Combine("persistent"));
        var files = Files(1, "k1");

        // The file is missing, so seeking falls back to the package name, which is hashed at level
        // 1. Without seeking the readable name is kept, in the same folder.
        Assert.Equal(files.SavePath + LoginHashK1, files.GetFilePath("res/ui/login.bundle", true));
        Assert.Equal(files.SavePath + "res/ui/login.bundle", files.GetFilePath("res/ui/login.bundle", false));
    }

    [Theory]
    [InlineData("channel.t", "")]
    [InlineData("channel.t", "k1")]
    [InlineData("channel.t", "渠道")]
    [InlineData("src/channel.t", "k1")]
    [InlineData("src\\channel.t", "k2")]
    [InlineData("srcchannel.t", "k3")]
    public void The_channel_file_hashes_without_the_key(string path, string key)
    {
        // With separators removed, "src/channel.t", "src\channel.t" and "srcchannel.t" are the
        // same text and so share one hash, computed here without the key. Three different keys in
        // those rows show that the key has no influence.
        var expected = path.Replace("/", "").Replace("\\", "") == "channel.t"
            ? ChannelHash
            : Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData("srcchannel.t"u8));

        Assert.Equal(expected, Files(1, key).GetHashName(path));
        Assert.Equal(expected, FileUtil.GetHashName(path, key));
    }

    /// <summary>
    /// Each row reduces to "resuilogin.bundle", and the key is appended before hashing. Paths that
    /// differ only in their separators therefore get the same package name, so two such files could
    /// not be told apart in a blurred package.
    /// </summary>
    [Theory]
    [InlineData("res/ui/login.bundle")]
    [InlineData("res\\ui\\login.bundle")]
    [InlineData("resui/login.bundle")]
    [InlineData("resuilogin.bundle")]
    public void Hashed_names_drop_every_separator_and_add_the_key(string path)
    {
        Assert.Equal(LoginHashK1, Files(1, "k1").GetHashName(path));
        Assert.Equal(LoginHashK1, FileUtil.GetHashName(path, "k1"));
        Assert.NotEqual(LoginHashK1, Files(1, "k2").GetHashName(path));
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, 0, false)]
    [InlineData(RuntimePlatform.LinuxPlayer, 1, true)]
    [InlineData(RuntimePlatform.IPhonePlayer, 3, true)]
    // The Android package file holds the same hashed names as the other layouts' package folders.
    [InlineData(RuntimePlatform.Android, 1, true)]
    [InlineData(RuntimePlatform.Android, 0, false)]
    public void Package_names_are_hashed_when_blurred(RuntimePlatform platform, int blur, bool hashed)
    {
        On(platform);

        // GetPackageName returns a name relative to the package, without the platform's folder in
        // front. That is why Android and desktop rows can share one expected value.
        Assert.Equal(hashed ? LoginHashK1 : "res/ui/login.bundle", Files(blur, "k1").GetPackageName("res/ui/login.bundle"));
    }

    [Fact]
    public void Blur_level_and_key_come_from_the_resource_manager_at_each_call()
    {
        On(RuntimePlatform.LinuxPlayer);
        // This test works in a world of its own, shut down in the finally block even when an
        // assertion fails; the field's world is left to Dispose.
        var world = new World();
        try
        {
            // The same FileUtil is asked before and after the manager changes. A level or key kept
            // from construction or from the first call would return the readable name again and
            // fail the second check.
            var files = new FileUtil();
            var manager = ResourceManager.Instance;
            Assert.Equal("res/ui/login.bundle", files.GetPackageName("res/ui/login.bundle"));
            manager.BlurEnable = 1;
            manager.BlurKey = "k1";
            Assert.Equal(LoginHashK1, files.GetPackageName("res/ui/login.bundle"));
        }
        finally
        {
            world.Shutdown();
        }
    }
}
