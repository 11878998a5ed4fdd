/*
 * Checks that a package install broken part-way can simply be repeated: files.t must be absent
 * after the failure, and the second install must bring over each file with its text.
 */
using Pelloran.Engine;

namespace Brackwater.Tests;

[Collection("gallery")]
public sealed class PackageInstallerTests : IDisposable
{
    private readonly TempDir _temp = new();

    public void Dispose() => _temp.Dispose();

    private string Raw(string relative) => _temp.Combine("app", "Raw", relative);

    [Fact]
    public void An_install_that_fails_half_way_leaves_no_list_so_the_next_start_installs_again()
    {
        var package = _temp.Combine("package");
        var files = new Dictionary<string, string> { ["files.t"] = "res/a.bundle|x|1|0\n", ["res/a.bundle"] = "a", ["ver.t"] = "1.0.0" };
        foreach (var (rel, text) in files)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(package, rel))!);
            File.WriteAllText(Path.Combine(package, rel), text);
        }
        // Has to come before Install: the Raw folder the test inspects lies under the first of
        // these two folders.
        Application.Configure(RuntimePlatform.IPhonePlayer, _temp.Combine("app"), _temp.Combine("docs"));
        // A folder where ver.t goes makes the install fail after the list would have been copied.
        Directory.CreateDirectory(Raw("ver.t"));

        Assert.NotNull(Record.Exception(() => PackageInstaller.Install(package, RuntimePlatform.IPhonePlayer)));
        Assert.False(File.Exists(Raw("files.t")));

        // With the obstacle gone, the same call has to succeed without any other clean-up by the
        // caller.
        Directory.Delete(Raw("ver.t"));
        PackageInstaller.Install(package, RuntimePlatform.IPhonePlayer);
        foreach (var (rel, text) in files) Assert.Equal(text, File.ReadAllText(Raw(rel)));
        // The installing folder beside Raw must not outlive a successful install.
        Assert.False(Directory.Exists(_temp.Combine("app", "Raw.installing")));
    }
}
