/*
 * Checks that AudioManager loads music and effects on Android from inside the package archive. The
 * constructor writes a zip at Application.DataPath with two sounds under assets/, then starts the
 * manager; the test plays both and asks for a third that is not there.
 */
using System.IO.Compression;
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests.Media;

/// <summary>On Android the sounds are entries of the package file, not files of their own.</summary>
public sealed class AudioFromPackageArchiveTests : IDisposable
{
    /// <summary>
    /// Must come before the constructor body, which relies on the Android data path and the
    /// GameManager object.
    /// </summary>
    private readonly ResourceHarness _h = new(RuntimePlatform.Android);
    private readonly AudioManager _audio;

    public AudioFromPackageArchiveTests()
    {
        var tone = MediaFiles.Tone(Path.Combine(Path.GetTempPath(), "qa-tone-" + Guid.NewGuid().ToString("N") + ".ogg"), seconds: 0.5);
        // The using block closes the archive before the manager reads it; the loose tone file can
        // then go.
        using (var zip = ZipFile.Open(Application.DataPath, ZipArchiveMode.Create))
        {
            zip.CreateEntryFromFile(tone, "assets/res/music/click.ogg");
            zip.CreateEntryFromFile(tone, "assets/res/music/bg.ogg");
        }
        File.Delete(tone);
        _audio = SceneObject.Find("GameManager")!.AddComponent<AudioManager>();
        _audio.Init();
    }

    public void Dispose() => _h.Dispose();

    [Fact]
    public void Music_and_effects_play_from_entries_of_the_package_file_and_a_missing_entry_logs_its_address()
    {
        Assert.StartsWith("jar:file://", FileUtil.Instance.GetWWWFilePath("res/music/click.ogg", true));
        _audio.Play("bg.ogg", true);
        _audio.PlayEffect("click.ogg", false, true);
        Assert.True(_h.RunUntil(() => _audio.MusicPlayer!.IsPlaying && _audio.EffectPlayer!.IsPlaying));
        // Compared to one decimal place, as an encoded length need not be exact.
        Assert.Equal(0.5f, _audio.EffectPlayer!.Clip!.Length, 1);

        _audio.PlayEffect("none.ogg", false, true);
        for (int i = 0; i < 3; i++) _h.Frame();
        Assert.Equal(1, _h.Lines(LogLevel.Error, "LoadEffectAudio Error:" + FileUtil.Instance.GetWWWFilePath("res/music/none.ogg", true)));
        Assert.Equal(0, _h.Lines(LogLevel.Error, "LoadEffectAudio Error:" + FileUtil.Instance.GetWWWFilePath("res/music/click.ogg", true)));
    }
}
