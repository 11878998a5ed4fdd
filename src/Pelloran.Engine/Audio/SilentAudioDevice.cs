namespace Pelloran.Engine;

/// <summary>
/// Plays nothing but keeps every voice's timing, so that a game without a sound card behaves
/// as one with it (clips end when they would have ended, loops go round).
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsAudible => false;

    public IAudioVoice CreateVoice(AudioClip clip) => new SilentVoice(clip.Length);

    public IPcmVoice CreatePcmVoice(int sampleRate, int channels) => new SilentPcmVoice(sampleRate, channels);

    private sealed class SilentVoice(float length) : IAudioVoice
    {
        private bool _playing, _paused;
        public bool Loop { get; set; }
        public float Volume { get; set; } = 1;
        public bool IsPlaying => _playing && !_paused;
        public float Position { get; private set; }
        public void Play() { _playing = true; _paused = false; Position = 0; }
        public void Stop() { _playing = false; _paused = false; Position = 0; }
        public void Pause() => _paused = true;
        public void Resume() => _paused = false;

        public void Update(float deltaSeconds)
        {
            if (!IsPlaying) return;
            Position += deltaSeconds;
            if (Position < length) return;
            if (Loop && length > 0) Position %= length;
            else { _playing = false; Position = 0; }
        }

        public void Dispose() => Stop();
    }

    private sealed class SilentPcmVoice(int sampleRate, int channels) : IPcmVoice
    {
        private double _queuedFrames;
        private bool _playing;
        public int SampleRate => sampleRate;
        public int Channels => channels;
        public float Volume { get; set; } = 1;
        // Keeps about a fifth of a second queued, as a real device would.
        public int FramesWanted => Math.Max(0, sampleRate / 5 - (int)_queuedFrames);
        public void Write(ReadOnlySpan<short> samples) => _queuedFrames += samples.Length / channels;
        public void Play() => _playing = true;
        public void Pause() => _playing = false;
        public void Stop() { _playing = false; _queuedFrames = 0; }
        public void Update(float deltaSeconds)
        {
            if (_playing) _queuedFrames = Math.Max(0, _queuedFrames - deltaSeconds * sampleRate);
        }
        public void Dispose() => Stop();
    }
}
