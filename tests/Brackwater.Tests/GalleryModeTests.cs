using Pelloran.Engine;

namespace Brackwater.Tests;

/// <summary>What the gallery mode says when the folder it is given cannot show the gallery.</summary>
public class GalleryModeTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("gallery-mode").FullName;
    public void Dispose() => Directory.Delete(_root, true);

    [Fact]
    public void A_folder_without_a_bundle_manifest_is_refused_with_the_reason()
    {
        var e = Assert.Throws<InvalidOperationException>(() => GalleryMode.Open(new World(), _root));
        Assert.Contains("res/res", e.Message);
        Assert.Contains(_root, e.Message);
    }

    [Fact]
    public void A_package_without_the_gallery_bundle_is_refused_with_the_reason()
    {
        // A game of one bundle: packed, its manifest lists no gallery.
        var game = Path.Combine(_root, "game");
        Directory.CreateDirectory(Path.Combine(game, "res", "ui", "other"));
        File.WriteAllText(Path.Combine(game, "res", "ui", "other", "note.txt"), "hello");
        var package = Path.Combine(_root, "package");
        Loomkit.Cli.Pack.Packer.Run(new Loomkit.Cli.Pack.PackOptions { Source = game, Output = package });
        var e = Assert.Throws<InvalidOperationException>(() => GalleryMode.Open(new World(), package));
        Assert.Contains(GalleryMode.BundleName, e.Message);
    }
}
