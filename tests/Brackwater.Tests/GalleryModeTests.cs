using Pelloran.Engine;

namespace Brackwater.Tests;

/// <summary>What the gallery mode says when the folder it is given cannot show the gallery.</summary>
public class GalleryModeTests : IDisposable
{
    private readonly TempDir _temp = new();
    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_folder_without_a_bundle_manifest_is_refused_with_the_reason()
    {
        var e = Assert.Throws<InvalidOperationException>(() => GalleryMode.Open(new World(), _temp.Path));
        Assert.Contains("res/res", e.Message);
        Assert.Contains(_temp.Path, e.Message);
    }

    [Fact]
    public void A_package_without_the_gallery_bundle_is_refused_with_the_reason()
    {
        // A game of one bundle: packed, its manifest lists no gallery.
        var game = _temp.Combine("game");
        Directory.CreateDirectory(Path.Combine(game, "res", "ui", "other"));
        File.WriteAllText(Path.Combine(game, "res", "ui", "other", "note.txt"), "hello");
        var package = _temp.Combine("package");
        Loomkit.Cli.Pack.Packer.Run(new Loomkit.Cli.Pack.PackOptions { Source = game, Output = package });
        var e = Assert.Throws<InvalidOperationException>(() => GalleryMode.Open(new World(), package));
        Assert.Contains(GalleryMode.BundleName, e.Message);
    }
}
