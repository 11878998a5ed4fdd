/*
 * Checks what AssetBundleBuilder writes: the same bytes for the same content, an ordinary zip
 * layout, distinct entries for awkward names, and refusal of duplicates. The layout is read back
 * with ZipArchive and BundleIndex, and the awkward names by loading the built bundle.
 */
using System.IO.Compression;
using System.Security.Cryptography;

namespace Pelloran.Engine.Tests.Assets;

public class AssetBundleBuilderTests : IDisposable
{
    private readonly BundleScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Makes the same bundle with the add calls in either order. The names are deliberately
    /// unsorted, "b" before "a" and "z" before "y", so output in order of adding would differ
    /// between the two.
    /// </summary>
    private static byte[] Build(bool reversed)
    {
        var b = new AssetBundleBuilder("x.bundle");
        var adds = new List<Action>
        {
            () => b.AddText("b", "2"u8.ToArray()),
            () => b.AddText("a", "1"u8.ToArray()),
            () => b.AddTexture("pic", TinyPng.Solid(3, 3, 1, 2, 3)),
            () => b.AddDependency("z.bundle"),
            () => b.AddDependency("y.bundle"),
        };
        if (reversed) adds.Reverse();
        foreach (var a in adds) a();
        return b.ToArray();
    }

    [Fact]
    public void Equal_content_gives_equal_bytes_whatever_the_order_of_adding()
    {
        var one = Build(false);
        Thread.Sleep(1100); // a clock-dependent time stamp would now differ
        Assert.Equal(MD5.HashData(one), MD5.HashData(Build(true)));
    }

    [Fact]
    public void The_archive_is_an_ordinary_zip_with_the_index_first_and_readable_entries()
    {
        using var zip = new ZipArchive(new MemoryStream(Build(false)));
        Assert.Equal(["bundle.json", "text/a", "text/b", "texture/pic.png"], zip.Entries.Select(e => e.FullName));
        // All entries carry one fixed time, because the time of building would make equal content
        // give different bytes.
        Assert.All(zip.Entries, e => Assert.Equal(BundleFormat.EntryTime.DateTime, e.LastWriteTime.DateTime));
        var index = BundleIndex.Parse(new StreamReader(zip.GetEntry("bundle.json")!.Open()).ReadToEnd(), "test");
        Assert.Equal(["y.bundle", "z.bundle"], index.Dependencies);
    }

    [Fact]
    public void Names_that_are_not_safe_file_names_get_safe_distinct_entries()
    {
        var b = new AssetBundleBuilder("x.bundle");
        b.AddText("a b", "1"u8.ToArray());
        // "a b" and "a_b" would share an entry if the space were just replaced by an underscore,
        // and "../up" would point outside its folder. The original names must still find the right
        // text.
        b.AddText("a_b", "2"u8.ToArray());
        b.AddText("../up", "3"u8.ToArray());
        var bundle = AssetBundle.LoadFromMemory(b.ToArray());
        try
        {
            Assert.Equal("1", bundle.LoadAsset<TextAsset>("a b")!.Text);
            Assert.Equal("2", bundle.LoadAsset<TextAsset>("a_b")!.Text);
            Assert.Equal("3", bundle.LoadAsset<TextAsset>("../up")!.Text);
        }
        finally { bundle.Unload(true); }
    }

    [Fact]
    public void The_same_name_and_type_twice_is_refused()
    {
        var b = new AssetBundleBuilder("x.bundle");
        b.AddText("a", []);
        b.AddTemplate("a", "{}"); // another type under the same name is fine
        // The key is name and type together, and the clash is reported by the add call itself,
        // before ToArray.
        Assert.Throws<InvalidOperationException>(() => b.AddText("a", []));
    }
}
