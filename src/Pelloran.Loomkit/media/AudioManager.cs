using System.Collections;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>
/// Background music and sound effects from "res/music/": one engine audio player for each, on the
/// manager's own object. Volumes live only in the players.
/// </summary>
public class AudioManager : ComponentSingleton<AudioManager>, IManager
{
    private AudioPlayer? _bgSource;
    private AudioPlayer? _effectSource;
    /// <summary>
    /// Set when a track is requested, before it loads, so asking again for the same track does not
    /// restart it. Stop clears it, which lets the same track start again.
    /// </summary>
    private string _bgURL = "";
    private FrameTask? _bgLoad;
    private FrameTask? _effectLoad;

    public void Init()
    {
        // Only a missing player is added, so a second Init keeps the players and the volumes set
        // on them.
        _bgSource ??= SceneObject.AddComponent<AudioPlayer>();
        _effectSource ??= SceneObject.AddComponent<AudioPlayer>();
    }

    public void Dispose()
    {
        _bgSource?.Stop();
        _effectSource?.Stop();
        _bgSource = null;
        _effectSource = null;
        DropCopies();
    }

    public void Play(string url, bool isLoop)
    {
        if (string.IsNullOrWhiteSpace(url) || url == _bgURL) return;
        _bgURL = url;
        if (_bgSource != null)
        {
            if (_bgSource.IsPlaying) _bgSource.Stop();
            if (_bgSource.Clip != null)
            {
                // The manager loaded this clip and nothing here uses it again, so it is destroyed,
                // after the player has stopped.
                SceneObject.Destroy(_bgSource.Clip);
                _bgSource.Clip = null;
            }
        }
        // Without this, an older load still waiting for its frame would put its clip over the
        // newer one.
        StopTask(_bgLoad);
        _bgLoad = StartTask(LoadBGAudio(url, isLoop));
    }

    private IEnumerator LoadBGAudio(string url, bool isLoop)
    {
        var path = FileUtil.Instance.GetWWWFilePath("res/music/" + url, true);
        yield return null;
        var clip = LoadClip(path);
        if (clip == null)
        {
            DebugManager.Instance.LogError("LoadBGAudio Error:" + path);
            yield break;
        }
        // Dispose may have cleared the player during the frame of waiting.
        if (_bgSource == null) yield break;
        _bgSource.Loop = isLoop;
        _bgSource.Clip = clip;
        if (!Start(_bgSource.Play)) DebugManager.Instance.LogError("LoadBGAudio Error:" + path);
    }

    // The device may still refuse a file whose header read well.
    private static bool Start(Action play)
    {
        try { play(); return true; }
        catch (InvalidDataException) { return false; }
    }

    public void Stop()
    {
        _bgURL = "";
        _bgSource?.Stop();
    }

    public void SetVolume(float value)
    {
        if (_bgSource != null) _bgSource.Volume = value;
    }

    public float GetVolume() => _bgSource?.Volume ?? 0;

    /// <summary>Whether the music player is playing a clip now.</summary>
    public bool IsPlaying() => _bgSource is { IsPlaying: true };

    public void PlayEffect(string url, bool isLoop, bool isBreak)
    {
        if (string.IsNullOrWhiteSpace(url)) return;
        // Cancels only an effect still waiting to load; those already playing go on. Two calls in
        // one frame therefore sound only the second effect.
        StopTask(_effectLoad);
        _effectLoad = StartTask(LoadEffectAudio(url, isLoop, isBreak));
    }

    private IEnumerator LoadEffectAudio(string url, bool isLoop, bool isBreak)
    {
        var path = FileUtil.Instance.GetWWWFilePath("res/music/" + url, true);
        yield return null;
        var clip = LoadClip(path);
        if (clip == null)
        {
            DebugManager.Instance.LogError("LoadEffectAudio Error:" + path);
            yield break;
        }
        if (_effectSource == null) yield break;
        _effectSource.Loop = isLoop;
        // A local copy gives both lambdas a player that is known not to be null.
        var source = _effectSource;
        // With isBreak the new clip replaces what the player is playing; without it, PlayOneShot
        // lays the sound over the rest.
        bool started = isBreak
            ? Start(() =>
            {
                if (source.IsPlaying) source.Stop();
                source.Clip = clip;
                source.Play();
            })
            : Start(() => source.PlayOneShot(clip));
        if (!started) DebugManager.Instance.LogError("LoadEffectAudio Error:" + path);
        // A task of its own, so the StopTask in the next PlayEffect cannot cancel the clean-up. It
        // also runs after a failed start, so the clip is released either way.
        StartTask(DestroyLater(clip));
    }

    // Each voice streams its own copy of the file, so dropping the clip does not cut what plays.
    private static IEnumerator DestroyLater(AudioClip clip)
    {
        yield return new WaitForSeconds(clip.Length);
        SceneObject.Destroy(clip);
    }

    public void StopEffect() => _effectSource?.Stop();

    public void SetEffectVolume(float value)
    {
        if (_effectSource != null) _effectSource.Volume = value;
    }

    public float GetEffectVolume() => _effectSource?.Volume ?? 0;

    /// <summary>The music player, for callers that follow what plays.</summary>
    internal AudioPlayer? MusicPlayer => _bgSource;

    internal AudioPlayer? EffectPlayer => _effectSource;

    private AudioClip? LoadClip(string address)
    {
        try
        {
            var path = ArchiveEntryPath.TrySplit(address, out _, out _) ? CopyEntry(address)
                : address.StartsWith("file://", StringComparison.Ordinal) ? address["file://".Length..] : address;
            return path != null && File.Exists(path) ? AudioClip.FromOggFile(path) : null;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return null; // the caller logs the failed load
        }
    }

    // The device streams from a file, so a sound inside the package archive (Android) is copied out
    // once per run and the copy reused.
    private readonly Dictionary<string, string> _entryCopies = new(StringComparer.Ordinal);
    private string? _copyFolder;

    private string? CopyEntry(string address)
    {
        // The temporary folder can be emptied from outside, so a copy that has gone is made again.
        if (_entryCopies.TryGetValue(address, out var known) && File.Exists(known)) return known;
        var bytes = ArchiveEntryPath.Read(address);
        if (bytes == null) return null;
        _copyFolder ??= Directory.CreateTempSubdirectory("brackwater-audio-").FullName;
        // Of the address only the extension is kept: the first .ogg entry becomes 0.ogg and the
        // next 1.ogg.
        var copy = Path.Combine(_copyFolder, _entryCopies.Count + Path.GetExtension(address));
        File.WriteAllBytes(copy, bytes);
        // Recorded only after the write, so a failed write leaves no entry behind.
        _entryCopies[address] = copy;
        return copy;
    }

    /// <summary>
    /// Covers an object destroyed without Dispose; after a Dispose, DropCopies finds no folder and
    /// returns.
    /// </summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        DropCopies();
    }

    private void DropCopies()
    {
        if (_copyFolder == null) return;
        try { Directory.Delete(_copyFolder, true); }
        catch (IOException) { } // a voice may still hold a copy open; the system's temp clean-up takes it
        catch (UnauthorizedAccessException) { }
        // Folder and table are reset together, even when the delete failed, because the table's
        // paths point into that folder. The next copy creates a new one.
        _copyFolder = null;
        _entryCopies.Clear();
    }
}
