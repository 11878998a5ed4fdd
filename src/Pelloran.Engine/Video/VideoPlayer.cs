namespace Pelloran.Engine;

/// <summary>
/// Plays a video file over its target camera's view (in front of what the camera shows, or
/// behind it), with its first sound track through an audio player. Preparing opens the decoder
/// on a worker thread; the notices (prepared, error, end) come on the main thread, in a tick.
/// Frames follow unscaled time from the first one.
/// </summary>
public sealed class VideoPlayer : Drawable
{
    private static readonly TimeSpan CatchUpWait = TimeSpan.FromMilliseconds(50);

    [NonSerialized] private FfmpegVideoDecoder? _decoder;
    [NonSerialized] private Task<FfmpegVideoDecoder>? _opening;
    [NonSerialized] private Texture? _texture;
    [NonSerialized] private byte[]? _shownPixels;
    [NonSerialized] private AudioPlayer? _audioTarget;
    [NonSerialized] private IPcmVoice? _voice;
    [NonSerialized] private short[] _audioBuffer = Array.Empty<short>();
    [NonSerialized] private bool _playing, _paused, _playWhenPrepared;
    [NonSerialized] private double _time;
    [NonSerialized] private long _frame = -1;
    private VideoRenderMode _renderMode;

    public VideoPlayer() { RenderMode = VideoRenderMode.CameraNearPlane; }

    public string? Url { get; set; }
    public bool PlayOnAwake { get; set; }
    public bool IsLooping { get; set; }
    public VideoRenderMode RenderMode
    {
        get => _renderMode;
        // Drawn last or first among the drawings at its camera's depth.
        set { _renderMode = value; SortingOrder = value == VideoRenderMode.CameraNearPlane ? int.MaxValue : int.MinValue; }
    }
    public VideoAspectRatio AspectRatio { get; set; } = VideoAspectRatio.FitVertically;
    public Camera? TargetCamera { get; set; }
    public bool AudioTrackEnabled { get; set; } = true;

    public event Action<VideoPlayer>? Prepared;
    public event Action<VideoPlayer, string>? ErrorReceived;
    public event Action<VideoPlayer>? LoopPointReached;

    public bool IsPrepared => _decoder != null;
    public bool IsPlaying => _playing && !_paused;
    public bool IsPaused => _paused;
    /// <summary>Seconds since the first frame.</summary>
    public double Time => _time;
    /// <summary>Index of the frame shown; -1 before the first.</summary>
    public long Frame => _frame;
    /// <summary>The frame shown, as a texture; null until the first frame.</summary>
    public Texture? Texture => _texture;
    public VideoStreamInfo? Info => _decoder?.Info;

    /// <summary>Sends the video's sound to <paramref name="player"/> (its volume applies); null for none.</summary>
    public void SetTargetAudioSource(AudioPlayer? player) => _audioTarget = player;

    public AudioPlayer? GetTargetAudioSource() => _audioTarget;

    /// <summary>Opens <see cref="Url"/> for playback; <see cref="Prepared"/> or <see cref="ErrorReceived"/> follows.</summary>
    public void Prepare()
    {
        Close();
        var url = Url;
        if (string.IsNullOrEmpty(url))
        {
            _opening = Task.FromException<FfmpegVideoDecoder>(new InvalidOperationException("no video address set"));
            return;
        }
        var path = url.StartsWith("file://", StringComparison.Ordinal) ? url["file://".Length..] : url;
        bool audio = AudioTrackEnabled && _audioTarget != null;
        // Read here, on the main thread: the platform's folder for copies of packaged clips.
        var copyFolder = (SceneObject?.World?.Engine ?? EngineState.Current).Platform.TemporaryPath;
        _opening = Task.Run(() =>
        {
            var d = new FfmpegVideoDecoder(path, audio, copyFolder);
            // The first frame is part of being prepared, so that playing shows it at once.
            if (!d.WaitForFirstFrame(TimeSpan.FromSeconds(10)))
            {
                Thread.Sleep(50); // let the decoder's own message arrive
                var why = d.Error ?? "no frame could be decoded";
                d.Dispose();
                throw new InvalidDataException(why);
            }
            return d;
        });
    }

    public void Play()
    {
        if (_decoder == null)
        {
            if (_opening == null) Prepare();
            _playWhenPrepared = true;
            return;
        }
        if (_paused) { _paused = false; _voice?.Play(); return; }
        if (_playing) return;
        _playing = true;
        _voice?.Play();
        if (_frame < 0) ShowNextFrame(TimeSpan.Zero);
    }

    public void Pause()
    {
        if (!_playing) return;
        _paused = true;
        _voice?.Pause();
    }

    /// <summary>Stops and forgets the playback; the next <see cref="Play"/> prepares the file again.</summary>
    public void Stop() => Close();

    private void Close()
    {
        _playing = _paused = _playWhenPrepared = false;
        _time = 0;
        _frame = -1;
        // A decoder still opening is closed when it is ready, so that no ffmpeg is left behind.
        _opening?.ContinueWith(static t => { if (t.IsCompletedSuccessfully) t.Result.Dispose(); }, TaskContinuationOptions.ExecuteSynchronously);
        _opening = null;
        _voice?.Dispose();
        _voice = null;
        _decoder?.Dispose();
        _decoder = null;
        _shownPixels = null;
    }

    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void Update()
    {
        if (_opening is { IsCompleted: true } opening)
        {
            _opening = null;
            if (opening.IsCompletedSuccessfully) OnOpened(opening.Result);
            else ErrorReceived?.Invoke(this, opening.Exception?.GetBaseException().Message ?? "the video could not be opened");
        }
        if (_decoder == null || !IsPlaying) return;

        _time += SceneObject.World?.Time.UnscaledDeltaTime ?? 0;
        FeedAudio();
        long wanted = (long)Math.Floor(_time * _decoder.Info.FrameRate);
        while (_frame < wanted && ShowNextFrame(CatchUpWait)) { }
        if (_decoder.Error is { } error)
        {
            Close();
            ErrorReceived?.Invoke(this, error);
            return;
        }
        if (_frame < wanted && _decoder.VideoEnded) Ended();
    }

    private void OnOpened(FfmpegVideoDecoder decoder)
    {
        _decoder = decoder;
        if (_audioTarget != null && AudioTrackEnabled && _decoder.Info.HasAudio)
        {
            _voice = (SceneObject.World?.Audio ?? new SilentAudioDevice()).CreatePcmVoice(FfmpegVideoDecoder.AudioRate, FfmpegVideoDecoder.AudioChannels);
            _voice.Volume = _audioTarget.Volume;
        }
        Prepared?.Invoke(this);
        if (_playWhenPrepared) { _playWhenPrepared = false; Play(); }
    }

    private bool ShowNextFrame(TimeSpan wait)
    {
        if (_decoder == null || !_decoder.TryNextFrame(out var pixels, wait)) return false;
        var info = _decoder.Info;
        if (_texture == null || _texture.Width != info.Width || _texture.Height != info.Height)
            _texture = new Texture("video", new Image(info.Width, info.Height, pixels));
        else
            _texture.SetImage(new Image(info.Width, info.Height, pixels));
        if (_shownPixels != null) _decoder.Recycle(_shownPixels);
        _shownPixels = pixels;
        _frame++;
        return true;
    }

    private void FeedAudio()
    {
        if (_voice == null || _decoder == null || _audioTarget == null) return;
        _voice.Volume = _audioTarget.Volume;
        int want = _voice.FramesWanted * _voice.Channels;
        if (want > 0)
        {
            if (_audioBuffer.Length < want) _audioBuffer = new short[want];
            int got = _decoder.ReadAudio(_audioBuffer.AsSpan(0, want));
            if (got > 0) _voice.Write(_audioBuffer.AsSpan(0, got - got % _voice.Channels));
        }
        _voice.Update(SceneObject.World?.Time.UnscaledDeltaTime ?? 0);
    }

    private void Ended()
    {
        // Closed before the notice, so that a listener may start the next playback at once.
        var url = Url;
        bool loop = IsLooping;
        Close();
        LoopPointReached?.Invoke(this);
        if (!loop || _opening != null || _decoder != null) return;
        Url = url;
        Prepare();
        _playWhenPrepared = true;
    }

    /// <summary>Depth of the camera it draws for; the order puts it in front of or behind that camera's other drawings.</summary>
    internal float DrawDepth => TargetCamera?.Depth ?? 0;

    protected internal override void Draw(IRenderer renderer)
    {
        if (_texture == null || !_playing || TargetCamera == null || !TargetCamera.IsActiveAndEnabled) return;
        float w = renderer.Width, h = renderer.Height;
        float vw = _texture.Width, vh = _texture.Height;
        Rect dest = AspectRatio switch
        {
            VideoAspectRatio.Stretch => new Rect(0, 0, w, h),
            VideoAspectRatio.FitInside when vw / vh > w / h => Centred(w, w * vh / vw, w, h),
            _ => Centred(h * vw / vh, h, w, h),
        };
        renderer.DrawTexture(_texture, new Rect(0, 0, vw, vh), dest, Color.White);
    }

    private static Rect Centred(float width, float height, float w, float h) => new((w - width) / 2, (h - height) / 2, width, height);

    protected internal override void OnDestroy() => Close();
}
