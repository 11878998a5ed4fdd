/*
 * Checks the dependency queries of AssetBundleManifest on a small graph where one bundle is
 * reached by several paths, on a cycle, and after a round trip through a manifest bundle. The
 * shared Diamond graph is static, so the tests rely on its answers being copies.
 */
namespace Pelloran.Engine.Tests.Assets;

public class AssetBundleManifestTests : IDisposable
{
    private readonly BundleScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static AssetBundleManifest Make(params (string name, string[] deps)[] bundles) =>
        new(bundles.Select(b => new KeyValuePair<string, IEnumerable<string>>(b.name, b.deps)));

    // ui needs panel and font; panel needs font and atlas; atlas needs font: a diamond.
    private static readonly AssetBundleManifest Diamond = Make(
        ("ui.bundle", ["panel.bundle", "font.bundle"]),
        ("panel.bundle", ["font.bundle", "atlas.bundle"]),
        ("atlas.bundle", ["font.bundle"]),
        ("font.bundle", []),
        ("alone.bundle", []));

    /// <summary>
    /// For ui.bundle, font needs nothing and comes first, atlas needs only font, and panel needs
    /// both, so it is last; loading in this order always finds the dependencies ready. Font is
    /// reached by three paths but listed once. An unknown bundle gives an empty list, not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("ui.bundle", "font.bundle,atlas.bundle,panel.bundle")]
    [InlineData("panel.bundle", "font.bundle,atlas.bundle")]
    [InlineData("atlas.bundle", "font.bundle")]
    [InlineData("font.bundle", "")]
    [InlineData("unknown.bundle", "")]
    public void All_dependencies_are_transitive_each_after_its_own_dependencies(string bundle, string expected)
    {
        Assert.Equal(expected, string.Join(",", Diamond.GetAllDependencies(bundle)));
    }

    [Fact]
    public void Direct_dependencies_and_the_bundle_list_are_sorted()
    {
        Assert.Equal(["font.bundle", "panel.bundle"], Diamond.GetDirectDependencies("ui.bundle"));
        Assert.Equal(["alone.bundle", "atlas.bundle", "font.bundle", "panel.bundle", "ui.bundle"], Diamond.GetAllAssetBundles());
        Assert.Empty(Diamond.GetDirectDependencies("unknown"));
    }

    [Fact]
    public void Answers_are_copies_that_callers_cannot_spoil()
    {
        // Overwrites the first element of each returned array; were it the manifest's own storage,
        // the next query, here or in another test, would return "spoilt".
        Diamond.GetAllDependencies("ui.bundle")[0] = "spoilt";
        Diamond.GetDirectDependencies("ui.bundle")[0] = "spoilt";
        Assert.Equal("font.bundle", Diamond.GetAllDependencies("ui.bundle")[0]);
        Assert.Equal("font.bundle", Diamond.GetDirectDependencies("ui.bundle")[0]);
    }

    [Fact]
    public void A_cycle_does_not_hang_and_never_lists_the_bundle_itself()
    {
        var m = Make(("a", ["b"]), ("b", ["c"]), ("c", ["a"]));
        // From a the walk goes to b, then c, whose dependency a is where it began and is left out.
        // Each is listed after its own dependencies: c, then b.
        Assert.Equal(["c", "b"], m.GetAllDependencies("a"));
    }

    [Fact]
    public void The_manifest_survives_the_manifest_bundle()
    {
        var b = new AssetBundleBuilder(BundleFormat.ManifestBundleName);
        b.AddManifest(Diamond);
        var bundle = AssetBundle.LoadFromMemory(b.ToArray());
        try
        {
            var m = bundle.LoadAsset<AssetBundleManifest>(AssetBundleManifest.ObjectName)!;
            // Compares the full lists, so the order must survive as well as the names.
            foreach (var name in Diamond.GetAllAssetBundles())
                Assert.Equal(Diamond.GetAllDependencies(name), m.GetAllDependencies(name));
        }
        finally { bundle.Unload(true); }
    }
}
