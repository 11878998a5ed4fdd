/*
 * Runs a client world against local servers to check loading a JPEG by address. The constructor
 * puts a 40 by 30 picture in the served folder, so the first load succeeds and leaves its file
 * under the save path. A load of a missing address still calls back, but with null and with no
 * file left behind.
 */
using Pelloran.Engine;
using Pelloran.Loomkit;

namespace DevServerTests;

/// <summary>Pictures by address: downloaded into the data folder once, then a cached sprite.</summary>
public sealed class SpriteDownloadTests : IDisposable
{
    private readonly ClientFixture _c = new();
    private readonly ResourceManager _res;

    public SpriteDownloadTests()
    {
        _res = SceneObject.Find("GameManager")!.AddComponent<ResourceManager>();
        var folder = Path.Combine(_c.VersionsRoot, "pics");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "face.jpg"), ImageCodec.EncodeJpeg(new Image(40, 30)));
    }

    public void Dispose() => _c.Dispose();

    [Fact]
    public void A_picture_missing_locally_is_downloaded_kept_and_made_a_sprite_and_a_failed_download_gives_null()
    {
        var got = new List<Sprite?>();
        // Results arrive by callback, so RunUntil keeps the client going until the list has grown.
        _res.LoadJPGToSprite("Win", "faces/face.jpg", _c.Servers.UpdateUrl + "/pics/face.jpg", got.Add);
        _c.RunUntil(() => got.Count == 1);
        Assert.NotNull(got[0]);
        Assert.Equal(new Rect(0, 0, 40, 30), got[0]!.Rect);
        Assert.True(File.Exists(_c.SavePath + "faces/face.jpg"));

        _res.LoadJPGToSprite("Win", "faces/none.jpg", _c.Servers.UpdateUrl + "/pics/none.jpg", got.Add);
        _c.RunUntil(() => got.Count == 2);
        Assert.Null(got[1]);
        Assert.False(File.Exists(_c.SavePath + "faces/none.jpg"));
    }
}
