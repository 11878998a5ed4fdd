/*
 * Checks sound end to end: the fixture sets up a null sink and opens the device, the tests play
 * through that device, and a recorder on the sink gives back loudness as RMS. One test drives an
 * AudioPlayer through World frames, the other writes samples straight into a PCM voice. Both let
 * 0.3 s pass after a change, measure the next 0.5 s, and compare levels by ratio.
 */
namespace Pelloran.Engine.Desktop.Tests;

/// <summary>Sound that really leaves the process: played through Raylib's device into a null sink and recorded from its monitor.</summary>
public sealed class AudioDeviceFixture : IDisposable
{
    internal PulseNullSink Sink { get; } = new();
    public IAudioDevice Device { get; }
    private readonly TempDir _dir = new();
    public string Dir => _dir.Path;

    public AudioDeviceFixture()
    {
        // Property initialisers run before this body, so the sink already exists when the device
        // is opened.
        Device = RaylibAudioDevice.OpenOrSilent();
    }

    /// <summary>
    /// The device is closed before the sink it plays into. The cast is needed because Device is
    /// typed as IAudioDevice.
    /// </summary>
    public void Dispose()
    {
        (Device as IDisposable)?.Dispose();
        Sink.Dispose();
        _dir.Dispose();
    }
}

/// <summary>
/// xUnit runs the tests of one collection one after another, so they can share a fixture without
/// one test's sound entering the other's recording.
/// </summary>
[CollectionDefinition("audio device")]
public sealed class AudioDeviceCollection : ICollectionFixture<AudioDeviceFixture> { }

[Collection("audio device")]
public sealed class AudioDeviceTests(AudioDeviceFixture fx)
{
    // Runs frames in real time, as a player would, for the given seconds.
    private static void Play(World world, double seconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var last = 0.0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            Thread.Sleep(10);
            var now = clock.Elapsed.TotalSeconds;
            // The delta is the measured time, not the nominal 10 ms, so the world's time keeps up
            // with the clock when Sleep runs long.
            world.RunFrame((float)(now - last));
            last = now;
        }
    }

    [Fact]
    public void Music_is_heard_in_the_sink_stops_with_Stop_and_scales_with_the_volume()
    {
        Assert.True(fx.Device.IsAudible, "no sound device: the null sink was not reached");
        var tone = MediaFiles.Tone(Path.Combine(fx.Dir, "tone.ogg"), seconds: 5, amplitude: 0.5);
        var world = new World { Audio = fx.Device };
        var player = new SceneObject("Music").AddComponent<AudioPlayer>();
        player.Clip = AudioClip.FromOggFile(tone);
        player.Loop = true;
        using var rec = fx.Sink.Record();
        rec.WaitUntilRecording();

        // Each phase's first 0.3 s is left out: the sink and the recorder lag a little.
        double Phase(Action change)
        {
            change();
            Play(world, 0.3);
            int from = rec.Frames;
            Play(world, 0.5);
            return rec.Rms(from, rec.Frames);
        }

        // The phases run in order on one player, each starting from the state the last one left,
        // so they can't be reordered.
        double silence = Phase(() => { });
        double full = Phase(player.Play);
        double half = Phase(() => player.Volume = 0.5f);
        double stopped = Phase(player.Stop);
        world.Shutdown();

        // A sine of amplitude 0.5 has an RMS of 0.354; the device's centre pan (constant power) takes 3 dB.
        Assert.True(silence < 0.01, $"silence before playing: {silence}");
        // 0.354 less 3 dB is about 0.25, inside this range.
        Assert.InRange(full, 0.2, 0.4);
        Assert.InRange(half / full, 0.4, 0.6);
        Assert.True(stopped < 0.01, $"after Stop: {stopped}");
    }

    [Fact]
    public void Fed_samples_are_heard_and_the_voice_volume_applies()
    {
        var world = new World { Audio = fx.Device };
        var voice = fx.Device.CreatePcmVoice(44100, 2);
        using var rec = fx.Sink.Record();
        rec.WaitUntilRecording();
        long written = 0;
        void Feed(double seconds)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                int frames = voice.FramesWanted;
                if (frames > 0)
                {
                    var buf = new short[frames * 2];
                    // The running count written carries the sine's phase from one buffer to the
                    // next, and across calls of Feed, so there is no click at the joins. 16384 of
                    // 32768 is amplitude 0.5, the same on both channels.
                    for (int i = 0; i < frames; i++, written++)
                        buf[2 * i] = buf[2 * i + 1] = (short)(16384 * Math.Sin(2 * Math.PI * 440 * written / 44100.0));
                    voice.Write(buf);
                }
                voice.Update(0.01f);
                Thread.Sleep(5);
            }
        }
        voice.Play();
        Feed(0.3);
        int from = rec.Frames;
        Feed(0.5);
        double full = rec.Rms(from, rec.Frames);
        voice.Volume = 0.5f;
        Feed(0.3);
        from = rec.Frames;
        Feed(0.5);
        double half = rec.Rms(from, rec.Frames);
        voice.Dispose();
        world.Shutdown();

        Assert.InRange(full, 0.2, 0.4);
        Assert.InRange(half / full, 0.4, 0.6);
    }
}
