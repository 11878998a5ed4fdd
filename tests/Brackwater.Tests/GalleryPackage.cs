/*
 * Finds the repository above the test binaries, packs its game folder and lends the result out
 * through an xUnit collection fixture: one instance serves the "gallery" collection, reaches test
 * classes as a constructor argument and is disposed after the last of them.
 */
namespace Brackwater.Tests;

/// <summary>The sample game packed once into a temporary folder, shared by the gallery tests.</summary>
public sealed class GalleryPackage : IDisposable
{
    private readonly TempDir _temp = new();

    public GalleryPackage()
    {
        Repository = FindRepository();
        Folder = _temp.Combine("package");
        Loomkit.Cli.Pack.Packer.Run(new Loomkit.Cli.Pack.PackOptions { Source = Path.Combine(Repository, "game"), Output = Folder });
    }

    public string Repository { get; }
    public string Folder { get; }
    public string GoldenFolder => Path.Combine(Repository, "tests", "Brackwater.Tests", "golden");

    /// <summary>
    /// Climbs until a folder holds game/res; at the root Parent is null and the search throws.
    /// </summary>
    public static string FindRepository()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!Directory.Exists(Path.Combine(dir.FullName, "game", "res"))) dir = dir.Parent ?? throw new DirectoryNotFoundException("the repository (with game/res) is not above the test binaries");
        return dir.FullName;
    }

    public void Dispose()
    {
        _temp.Dispose(); // bundles may still hold files open
    }
}

[CollectionDefinition("gallery")]
public sealed class GalleryCollection : ICollectionFixture<GalleryPackage> { }
