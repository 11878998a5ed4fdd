/*
 * Shares one process-wide audio device between callers through a count of open devices: the first
 * open initialises it and the last dispose closes it. An open device makes two kinds of voice, one
 * that plays a clip's file and one that plays 16-bit samples handed to it. Both must have Update
 * called regularly while they play, since that call passes further audio to Raylib. Voices hold
 * Raylib streams, so dispose them before the device that made them.
 */
using Raylib_cs;

namespace Pelloran.Engine.Desktop;

/// <summary>
/// The sound card through Raylib's audio device: clips stream from their files (Ogg Vorbis is
/// decoded while playing), fed samples go through an audio stream. Use <see cref="OpenOrSilent"/>.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private static int _opened;

    private RaylibAudioDevice() { }

    public bool IsAudible => true;

    /// <summary>What is said, once a process, when no sound device opens.</summary>
    public const string SoundOffLine = "audio: no sound device could be opened; sound is off (playback timing is kept)";

    private static int _toldSoundOff;

    /// <summary>
    /// Raylib's device when a sound card (or sound server) answers; otherwise the silent device, which
    /// keeps playback timing, and <see cref="SoundOffLine"/> said once a process: to
    /// <paramref name="tell"/> when given (the caller's log), else as a console warning. The sound
    /// libraries' own complaints while they look for a device are kept off standard error.
    /// </summary>
    public static IAudioDevice OpenOrSilent(Action<string>? tell = null)
    {
        // Only the step from 0 to 1 initialises; with a device already open, a second call makes
        // the count 2 and goes straight to the readiness check.
        if (Interlocked.Increment(ref _opened) == 1)
        {
            AlsaErrors.Silence();
            // Raylib's own line about the failed device would repeat ours.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice();
        // Gives back the count taken above, so a later call starts from 0 and tries the hardware
        // again.
        Interlocked.Decrement(ref _opened);
        // Exchange returns the previous value, so only the first failure sees 0 and speaks; later
        // ones stay quiet even with a different tell.
        if (Interlocked.Exchange(ref _toldSoundOff, 1) == 0) (tell ?? EngineConsole.Warning)(SoundOffLine);
        return new SilentAudioDevice();
    }

    public void Dispose()
    {
        if (Interlocked.Decrement(ref _opened) == 0) Raylib.CloseAudioDevice();
    }

    public IAudioVoice CreateVoice(AudioClip clip) => new MusicVoice(clip);

    public IPcmVoice CreatePcmVoice(int sampleRate, int channels) => new StreamVoice(sampleRate, channels);

    private sealed class MusicVoice : IAudioVoice
    {
        private Music _music;
        private bool _playing, _paused, _loop, _loaded;
        private float _volume = 1;

        public MusicVoice(AudioClip clip)
        {
            _music = Raylib.LoadMusicStream(clip.Path);
            if (!Raylib.IsMusicValid(_music)) throw new InvalidDataException($"the audio device cannot play '{clip.Path}'");
            // Raylib loads music with looping on, while Loop starts out false here.
            _music.Looping = false;
            _loaded = true;
        }

        public bool Loop
        {
            get => _loop;
            // The music is a struct passed by value to each Raylib call, so the new setting takes
            // effect at the next Update.
            set { _loop = value; _music.Looping = value; }
        }

        public float Volume
        {
            get => _volume;
            set { _volume = value; Raylib.SetMusicVolume(_music, value); }
        }

        public bool IsPlaying => _playing && !_paused;
        /// <summary>
        /// Pausing leaves _playing set, so a paused voice keeps its position; a stopped or finished
        /// one reports 0.
        /// </summary>
        public float Position => _playing ? Raylib.GetMusicTimePlayed(_music) : 0;

        public void Play() { Raylib.PlayMusicStream(_music); _playing = true; _paused = false; }
        public void Stop() { Raylib.StopMusicStream(_music); _playing = false; _paused = false; }
        public void Pause() { if (_playing) { Raylib.PauseMusicStream(_music); _paused = true; } }
        public void Resume() { if (_paused) { Raylib.ResumeMusicStream(_music); _paused = false; } }

        public void Update(float deltaSeconds)
        {
            // Returning early while paused matters: Raylib reports a paused stream as not playing,
            // which the check below would take for the end of the clip.
            if (!IsPlaying) return;
            Raylib.UpdateMusicStream(_music);
            if (!Raylib.IsMusicStreamPlaying(_music)) _playing = false;
        }

        public void Dispose()
        {
            if (!_loaded) return;
            _loaded = false;
            Raylib.StopMusicStream(_music);
            Raylib.UnloadMusicStream(_music);
            _music = default;
            _playing = false;
        }
    }

    private sealed unsafe class StreamVoice : IPcmVoice
    {
        private const int ChunkFrames = 2048;
        private AudioStream _stream;
        private readonly short[] _pending;
        private int _pendingSamples;
        private float _volume = 1;
        private bool _loaded = true;

        public StreamVoice(int sampleRate, int channels)
        {
            SampleRate = sampleRate;
            Channels = channels;
            // Must precede LoadAudioStream, which takes its buffer size from this default; Pump
            // then hands over chunks of exactly that size.
            Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
            _stream = Raylib.LoadAudioStream((uint)sampleRate, 16, (uint)channels);
            // Room for four chunks of interleaved samples: 2048 * 2 * 4 = 16384 for stereo.
            _pending = new short[ChunkFrames * channels * 4];
        }

        public int SampleRate { get; }
        public int Channels { get; }

        public float Volume
        {
            get => _volume;
            set { _volume = value; Raylib.SetAudioStreamVolume(_stream, value); }
        }

        /// <summary>
        /// Free room in frames, not samples: stereo with 4096 samples pending gives (16384 - 4096)
        /// / 2 = 6144.
        /// </summary>
        public int FramesWanted => (_pending.Length - _pendingSamples) / Channels;

        public void Write(ReadOnlySpan<short> samples)
        {
            // Samples beyond the free room are dropped, so callers should write no more than
            // FramesWanted.
            int n = Math.Min(samples.Length, _pending.Length - _pendingSamples);
            samples[..n].CopyTo(_pending.AsSpan(_pendingSamples));
            _pendingSamples += n;
            Pump();
        }

        private void Pump()
        {
            int chunk = ChunkFrames * Channels;
            // Sends whole chunks only, each when Raylib has finished with a buffer. With 5000
            // stereo samples pending, 4096 go out and the other 904 move to the front to wait for
            // more.
            while (_pendingSamples >= chunk && Raylib.IsAudioStreamProcessed(_stream))
            {
                fixed (short* p = _pending) Raylib.UpdateAudioStream(_stream, p, ChunkFrames);
                _pendingSamples -= chunk;
                Array.Copy(_pending, chunk, _pending, 0, _pendingSamples);
            }
        }

        public void Play() => Raylib.PlayAudioStream(_stream);
        public void Pause() => Raylib.PauseAudioStream(_stream);
        /// <summary>
        /// Unlike Pause, discards samples not yet sent, so old sound does not play after a restart.
        /// </summary>
        public void Stop() { Raylib.StopAudioStream(_stream); _pendingSamples = 0; }
        public void Update(float deltaSeconds) => Pump();

        public void Dispose()
        {
            // Makes a second Dispose harmless, as the stream must be unloaded only once.
            if (!_loaded) return;
            _loaded = false;
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            _stream = default;
        }
    }
}
