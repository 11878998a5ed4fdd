/*
 * Gives scripts a video player with its sound on one scene object. New creates the object, Init
 * adds and wires the two players, and Play sets the address and begins preparing; the picture
 * starts only when the Prepared event arrives. The end and error events reach the script functions
 * of the latest Play through Call. Dispose destroys the whole scene object, and OnDestroy releases
 * the functions.
 */
using Pelloran.Bramble;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>
/// A script's video: an engine video player drawing over the main camera's view, its sound through
/// an audio player on the same object, and script functions told of the end and of errors.
/// </summary>
public class VideoPlayerEx : Component
{
    private VideoPlayer? _player;
    private AudioPlayer? _audioSource;
    private LuaFunction? _endCallback;
    private LuaFunction? _errorCallback;

    public static VideoPlayerEx New() => new SceneObject("VideoPlayerEx").AddComponent<VideoPlayerEx>();

    internal VideoPlayer? Player => _player;
    internal AudioPlayer? AudioSource => _audioSource;

    public void Init(int renderMode = 0)
    {
        // A second Init would add more players and subscribe the events again, so the first one's
        // render mode stays.
        if (_player != null) return;
        _audioSource = SceneObject.AddComponent<AudioPlayer>();
        _audioSource.PlayOnAwake = false;
        _audioSource.Pause();
        _player = SceneObject.AddComponent<VideoPlayer>();
        _player.PlayOnAwake = false;
        _player.AspectRatio = VideoAspectRatio.FitVertically;
        _player.AudioTrackEnabled = true;
        _player.SetTargetAudioSource(_audioSource);
        // 0 draws in front of the scene, any other value behind it.
        _player.RenderMode = renderMode == 0 ? VideoRenderMode.CameraNearPlane : VideoRenderMode.CameraFarPlane;
        var camera = SceneObject.Find("Main Camera")?.GetComponent<Camera>();
        // Only logged: the player and its events are still set up, without a target camera.
        if (camera == null) DebugManager.Instance.LogError("VideoPlayerEx Init Error:场景上找不到Main Camera!");
        else _player.TargetCamera = camera;
        _player.Prepared += OnPrepared;
        _player.ErrorReceived += OnError;
        _player.LoopPointReached += OnEnd;
    }

    /// <summary>
    /// Returns null before Init. The component takes over both functions and disposes them when
    /// they are replaced or the object is destroyed.
    /// </summary>
    public VideoPlayer? Play(string path, [ScriptCallback("")] LuaFunction? endCallback, [ScriptCallback("")] LuaFunction? errorCallback, bool isLoop = false)
    {
        if (_player == null) return null;
        if (!ReferenceEquals(_endCallback, endCallback)) _endCallback?.Dispose();
        // Released too: the last Play's functions are the only ones ever called.
        if (!ReferenceEquals(_errorCallback, errorCallback) && !ReferenceEquals(_errorCallback, endCallback)) _errorCallback?.Dispose();
        _endCallback = endCallback;
        _errorCallback = errorCallback;
        _player.Url = FileUtil.Instance.GetWWWFilePath("res/avi/" + path, true);
        // Preparation finishes later, so the returned player may not be playing yet; OnPrepared
        // starts it.
        _player.Prepare();
        return _player;
    }

    public void Pause() => _player?.Pause();

    public void Stop() => _player?.Stop();

    public void SetVolume(float v)
    {
        if (_audioSource != null) _audioSource.Volume = v;
    }

    private void OnPrepared(VideoPlayer player) => player.Play();

    private void OnError(VideoPlayer player, string message)
    {
        DebugManager.Instance.LogError("VideoPlayer Play Error!" + message);
        Call(_errorCallback);
    }

    private void OnEnd(VideoPlayer player) => Call(_endCallback);

    private static void Call(LuaFunction? fn)
    {
        if (fn is not { IsAlive: true }) return;
        // A script error is logged here and does not escape into the player's event.
        try { fn.Call(); }
        catch (Exception e) { DebugManager.Instance.LogError("VideoPlayerEx Error:" + e.Message); }
    }

    public void Dispose()
    {
        if (_player is { IsPlaying: true }) _player.Stop();
        if (_audioSource is { IsPlaying: true }) _audioSource.Stop();
        SceneObject.Destroy(SceneObject);
    }

    protected override void OnDestroy()
    {
        _endCallback?.Dispose();
        _errorCallback?.Dispose();
        // With the fields cleared, a late event finds no function and Call returns.
        _endCallback = _errorCallback = null;
    }
}
