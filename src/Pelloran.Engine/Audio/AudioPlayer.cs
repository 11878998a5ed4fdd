namespace Pelloran.Engine;

/// <summary>
/// Plays a clip (2D, not positional) on the world's audio device, plus any number of one-shots
/// mixed over it. Volume scales everything it plays. Time runs on unscaled time, as sound does.
/// </summary>
public sealed class AudioPlayer : Component
{
    [NonSerialized] private IAudioVoice? _main;
    [NonSerialized] private readonly List<IAudioVoice> _oneShots = new();
    [NonSerialized] private bool _paused;
    private float _volume = 1;
    private bool _loop;

    public AudioClip? Clip { get; set; }
    public bool PlayOnAwake { get; set; }

    public bool Loop
    {
        get => _loop;
        set { _loop = value; if (_main != null) _main.Loop = value; }
    }

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_main != null) _main.Volume = _volume;
            foreach (var v in _oneShots) v.Volume = _volume;
        }
    }

    /// <summary>Something sounds: the main clip or a one-shot (not paused, not ended).</summary>
    public bool IsPlaying => _main is { IsPlaying: true } || _oneShots.Exists(v => v.IsPlaying);
    public bool IsPaused => _paused;
    /// <summary>Seconds into the main clip.</summary>
    public float Time => _main?.Position ?? 0;
    /// <summary>Voices sounding now: the main clip and the one-shots still going.</summary>
    public int ActiveVoices => (_main is { IsPlaying: true } ? 1 : 0) + _oneShots.Count(v => v.IsPlaying);

    private IAudioDevice Device => SceneObject.World?.Audio
        ?? throw new InvalidOperationException($"audio player on '{SceneObject.Name}' is not in a scene");

    protected internal override void Start()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    public void Play()
    {
        StopMain();
        _paused = false;
        if (Clip == null) return;
        _main = Device.CreateVoice(Clip);
        _main.Loop = _loop;
        _main.Volume = _volume;
        _main.Play();
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever plays; <see cref="Stop"/> ends it too.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = Device.CreateVoice(clip);
        voice.Volume = Math.Clamp(_volume * volumeScale, 0f, 1f);
        voice.Play();
        _oneShots.Add(voice);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var v in _oneShots) v.Dispose();
        _oneShots.Clear();
        _paused = false;
    }

    public void Pause()
    {
        _paused = true;
        _main?.Pause();
        foreach (var v in _oneShots) v.Pause();
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        _main?.Resume();
        foreach (var v in _oneShots) v.Resume();
    }

    private void StopMain()
    {
        _main?.Dispose();
        _main = null;
    }

    protected internal override void Update()
    {
        float dt = SceneObject.World?.Time.UnscaledDeltaTime ?? 0;
        _main?.Update(dt);
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var v = _oneShots[i];
            v.Update(dt);
            if (!v.IsPlaying && !_paused) { v.Dispose(); _oneShots.RemoveAt(i); }
        }
    }

    protected internal override void OnDestroy() => Stop();
}
