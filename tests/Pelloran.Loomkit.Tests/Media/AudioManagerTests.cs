/*
 * Runs an AudioManager on generated tone files, stepping time by hand through the resource
 * harness. The constructor writes the files under res/music in the save path, then adds the
 * manager to the GameManager object and calls Init. Play and PlayEffect are given names relative
 * to that folder, and their result is looked at only after some frames have run, by Frames or
 * RunUntil. Tests then read the players' clip, time and voices, or the error log.
 */
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests.Media;

/// <summary>The manager over the silent device: what it loads, when, and how the players keep time.</summary>
public sealed class AudioManagerTests : IDisposable
{
    private readonly ResourceHarness _h = new();
    private readonly AudioManager _audio;

    public AudioManagerTests()
    {
        var music = _h.SavePath + "res/music/";
        MediaFiles.Tone(music + "bg.ogg", seconds: 1);
        MediaFiles.Tone(music + "other.ogg", seconds: 1);
        MediaFiles.Tone(music + "fx/hit.ogg", seconds: 0.5, channels: 1);
        _audio = SceneObject.Find("GameManager")!.AddComponent<AudioManager>();
        _audio.Init();
    }

    public void Dispose() => _h.Dispose();

    private AudioPlayer Music => _audio.MusicPlayer!;

    private void Frames(int n)
    {
        // Fifty of these frames make one second, which the frame counts in the tests rely on.
        for (int i = 0; i < n; i++) _h.Frame(0.02f);
    }

    [Fact]
    public void Asking_for_the_current_music_again_neither_reloads_nor_restarts_it_and_blank_names_change_nothing()
    {
        _audio.Play("bg.ogg", true);
        Assert.True(_h.RunUntil(() => Music.IsPlaying));
        var clip = Music.Clip;
        Frames(10);
        // About 0.2 s in; music restarted by the calls below would be at 0.06 s at most after
        // three frames, so the later comparison would catch it.
        float at = Music.Time;

        _audio.Play("bg.ogg", true);
        _audio.Play("   ", true);
        _audio.Play("", false);
        Frames(3);

        Assert.Same(clip, Music.Clip);
        Assert.True(Music.Time > at, "the music restarted");
        Assert.True(Music.IsPlaying);

        _audio.Stop();
        Assert.False(Music.IsPlaying);
        _audio.Play("bg.ogg", true);
        Assert.True(_h.RunUntil(() => Music.IsPlaying), "after Stop the same music starts again");
        // Stop forgets the current music: the same name is loaded again into a new clip.
        Assert.NotSame(clip, Music.Clip);
    }

    [Fact]
    public void New_music_replaces_the_old_clip_and_silent_playback_keeps_the_clip_length()
    {
        Assert.False(_audio.IsPlaying());
        _audio.Play("bg.ogg", false);
        Assert.True(_h.RunUntil(() => Music.IsPlaying));
        var first = Music.Clip!;
        Assert.Equal(1f, first.Length, 0.05f);

        _audio.Play("other.ogg", false);
        Frames(1);
        Assert.True(first.IsDestroyed);
        // The clip may be null between the two pieces, and its name is the file name without the
        // extension.
        Assert.True(_h.RunUntil(() => Music.IsPlaying && Music.Clip?.Name == "other"));

        // Not looping: over after about one second of playback, not before.
        Frames(40);
        // 40 frames are 0.8 s of a one-second tone.
        Assert.True(Music.IsPlaying);
        Assert.True(_audio.IsPlaying());
        Assert.True(_h.RunUntil(() => !Music.IsPlaying, 20));
        Assert.False(_audio.IsPlaying(), "the query answers false once the music has ended");

        _audio.Stop();
        _audio.Play("bg.ogg", true);
        Assert.True(_h.RunUntil(() => Music.IsPlaying));
        // 2.4 s, more than twice through the clip.
        Frames(120);
        Assert.True(Music.IsPlaying, "a looping music goes round");
    }

    [Fact]
    public void Effects_mix_unless_one_breaks_in_and_StopEffect_ends_them_all()
    {
        var fx = _audio.EffectPlayer!;
        for (int i = 0; i < 3; i++)
        {
            _audio.PlayEffect("fx/hit.ogg", false, false);
            Frames(2);
        }
        // The whole test runs 10 frames, 0.2 s, and the tone lasts 0.5 s, so no voice ends by
        // itself and each change in the count comes from a call.
        Assert.Equal(3, fx.ActiveVoices);

        _audio.PlayEffect("fx/hit.ogg", false, true);
        Frames(2);
        Assert.Equal(1, fx.ActiveVoices);
        Assert.True(fx.IsPlaying);

        _audio.PlayEffect("fx/hit.ogg", false, false);
        Frames(2);
        Assert.Equal(2, fx.ActiveVoices);
        _audio.StopEffect();
        // No frame runs in between: the voices are gone as soon as StopEffect returns.
        Assert.Equal(0, fx.ActiveVoices);
    }

    [Fact]
    public void An_effect_clip_is_destroyed_one_length_after_it_starts()
    {
        _audio.PlayEffect("fx/hit.ogg", false, true);
        Frames(2);
        var clip = _audio.EffectPlayer!.Clip!;
        // 22 frames since the request are 0.44 s, just short of the tone's 0.5 s.
        Frames(20);
        Assert.False(clip.IsDestroyed);
        Assert.True(_h.RunUntil(() => clip.IsDestroyed, 20));
    }

    [Fact]
    public void Volumes_stay_in_the_players_and_start_at_their_default()
    {
        Assert.Equal(1f, _audio.GetVolume());
        Assert.Equal(1f, _audio.GetEffectVolume());
        _audio.SetVolume(0.5f);
        _audio.SetEffectVolume(0.25f);
        Assert.Equal(0.5f, _audio.GetVolume());
        Assert.Equal(0.25f, _audio.GetEffectVolume());

        _audio.Dispose();
        // A disposed manager answers 0 and does not throw; the new one below starts at 1, so the
        // 0.5 set earlier is not carried over.
        Assert.Equal(0f, _audio.GetVolume());
        var fresh = new SceneObject("Again").AddComponent<AudioManager>();
        fresh.Init();
        Assert.Equal(1f, fresh.GetVolume());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_missing_or_broken_file_logs_its_load_error_with_the_resolved_path(bool music)
    {
        // This file exists but cannot be decoded, while none.ogg is never written; both must end
        // in the same kind of line.
        File.WriteAllText(_h.SavePath + "res/music/broken.ogg", "not audio");
        foreach (var name in new[] { "none.ogg", "broken.ogg" })
        {
            if (music) _audio.Play(name, false);
            else _audio.PlayEffect(name, false, false);
            Frames(3);
            var line = (music ? "LoadBGAudio Error:" : "LoadEffectAudio Error:") + FileUtil.Instance.GetWWWFilePath("res/music/" + name, true);
            // Exactly one line after three frames: the failure is neither swallowed nor logged
            // again.
            Assert.Equal(1, _h.Lines(LogLevel.Error, line));
        }
        Assert.False(Music.IsPlaying);
    }
}
