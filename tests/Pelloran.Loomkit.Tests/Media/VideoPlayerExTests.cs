/*
 * Checks VideoPlayerEx from Init to Dispose with real decoding and a simulated clock. The
 * constructor makes the main camera and a Lua table named got; Recorder builds Lua callbacks that
 * add a tag to it, and Got reads the tags back in call order. Tests write a clip into the package
 * folder, call Init and Play, and wait in Decoded until the decoder has delivered.
 */
using System.Numerics;
using Pelloran.Bramble;
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests.Media;

/// <summary>Videos decoded by the system's ffmpeg, played headless against the simulated clock.</summary>
public sealed class VideoPlayerExTests : IDisposable
{
    private readonly ResourceHarness _h = new();
    private readonly LuaState _lua = new();
    private readonly SceneObject _camera;

    public VideoPlayerExTests()
    {
        _camera = new SceneObject("Main Camera");
        _camera.AddComponent<Camera>();
        _lua.DoString("got = {}");
    }

    public void Dispose()
    {
        // The harness goes first, so the Lua state is still open while players that may hold its
        // functions shut down.
        _h.Dispose();
        _lua.Dispose();
    }

    /// <summary>
    /// The chunk returns a new function, taken as its first result. The tag is pasted between
    /// single quotes, so it must not contain one.
    /// </summary>
    private LuaFunction Recorder(string tag) => (LuaFunction)_lua.DoString($"return function() table.insert(got, '{tag}') end")[0]!;

    private List<string> Got()
    {
        var t = (LuaTable)_lua["got"]!;
        // Lua arrays start at 1, hence the range.
        return Enumerable.Range(1, t.Length).Select(i => (string)t[i]!).ToList();
    }

    private string PackageFile(string path) => FileUtil.Instance.GetPackageFilePath(path);

    // The decoder is a child process that can take seconds to start on a loaded machine: wait on
    // wall time, not on a frame count.
    private bool Decoded(Func<bool> done)
    {
        // Runs frames in batches of up to 50 until the condition holds or 30 seconds have passed,
        // then asks once more so that a late success still counts.
        var patience = System.Diagnostics.Stopwatch.StartNew();
        while (patience.Elapsed < TimeSpan.FromSeconds(30))
            if (_h.RunUntil(done, 50)) return true;
        return done();
    }

    [Fact]
    public void Init_sets_one_player_up_once_on_the_near_or_far_plane_of_the_main_camera()
    {
        var a = VideoPlayerEx.New();
        Assert.Equal("VideoPlayerEx", a.SceneObject.Name);
        a.Init();
        // The second call must change nothing: the mode stays on the near plane although 1 asks
        // for the far one, and no second player is added.
        a.Init(1);
        Assert.Single(a.SceneObject.GetComponents<VideoPlayer>());
        Assert.Single(a.SceneObject.GetComponents<AudioPlayer>());
        Assert.Equal(VideoRenderMode.CameraNearPlane, a.Player!.RenderMode);
        Assert.Same(_camera.GetComponent<Camera>(), a.Player.TargetCamera);
        Assert.Same(a.AudioSource, a.Player.GetTargetAudioSource());
        Assert.Equal(VideoAspectRatio.FitVertically, a.Player.AspectRatio);

        var b = VideoPlayerEx.New();
        b.Init(0);
        Assert.Equal(VideoRenderMode.CameraNearPlane, b.Player!.RenderMode);
        var c = VideoPlayerEx.New();
        c.Init(1);
        Assert.Equal(VideoRenderMode.CameraFarPlane, c.Player!.RenderMode);
    }

    [Fact]
    public void Before_Init_nothing_plays_and_nothing_changes()
    {
        var v = VideoPlayerEx.New();
        // Play answers null before Init, and the other calls do nothing rather than throw or
        // create the components.
        Assert.Null(v.Play("intro.ogv", Recorder("end"), Recorder("error")));
        v.SetVolume(0.3f);
        v.Stop();
        v.Pause();
        Assert.Null(v.AudioSource);
        Assert.Empty(v.SceneObject.GetComponents<VideoPlayer>());
    }

    [Fact]
    public void Without_a_main_camera_Init_logs_and_the_player_has_no_target()
    {
        // Destroyed at once, so that Init in the same frame no longer finds it. The player is
        // still created, only without a camera.
        SceneObject.DestroyImmediate(_camera);
        var v = VideoPlayerEx.New();
        v.Init();
        Assert.Equal(1, _h.Lines(LogLevel.Error, "VideoPlayerEx Init Error:场景上找不到Main Camera!"));
        Assert.Null(v.Player!.TargetCamera);
    }

    [Fact]
    public void A_packaged_clip_plays_its_frames_in_time_draws_over_the_view_and_reports_its_end()
    {
        MediaFiles.Clip(PackageFile("res/avi/intro.ogv"), width: 160, height: 90, seconds: 1, fps: 25);
        var v = VideoPlayerEx.New();
        v.Init();
        v.SetVolume(0.4f);
        Assert.Equal(0.4f, v.AudioSource!.Volume);
        var player = v.Play("intro.ogv", Recorder("end"), Recorder("error"))!;
        Assert.Same(v.Player, player);
        Assert.True(Decoded(() => player.IsPlaying), "the clip did not start");
        Assert.Equal(0, player.Frame);

        var screen = new SoftwareRenderer(320, 180);
        _h.World.Draw(screen);
        // Fitted vertically: the 16:9 picture fills the 16:9 screen; its test pattern is not flat.
        var corners = new[] { screen.Screen.GetPixel(5, 5), screen.Screen.GetPixel(314, 5), screen.Screen.GetPixel(5, 174), screen.Screen.GetPixel(160, 90) };
        Assert.True(corners.Distinct().Count() > 1, "no video picture was drawn");
        Assert.All(corners, c => Assert.NotEqual(_h.World.ClearColor, c));

        // 0.04 s is one picture at 25 a second, so ten steps from frame 0 lead to frame 10.
        for (int i = 0; i < 10; i++) _h.Frame(0.04f);
        Assert.Equal(10, player.Frame);
        Assert.Empty(Got());
        Assert.True(Decoded(() => Got().Count > 0));
        Assert.Equal(["end"], Got());
        Assert.False(player.IsPlaying);
        // One second holds 25 pictures. The range leaves open whether the player keeps its last
        // frame or goes back to -1 at the end.
        Assert.InRange(player.Frame, -1, 25);
    }

    [Fact]
    public void A_file_that_cannot_be_decoded_logs_the_decoder_message_and_calls_the_error_function()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PackageFile("res/avi/bad.ogv"))!);
        File.WriteAllText(PackageFile("res/avi/bad.ogv"), "not a video");
        var v = VideoPlayerEx.New();
        v.Init();
        v.Play("bad.ogv", Recorder("end"), Recorder("error"));
        Assert.True(Decoded(() => Got().Count > 0));
        Assert.Equal(["error"], Got());
        // The line must be longer than its prefix, which shows that the decoder's own message was
        // added.
        Assert.Single(_h.Messages(LogLevel.Error), m => m.StartsWith("VideoPlayer Play Error!", StringComparison.Ordinal) && m.Length > "VideoPlayer Play Error!".Length);

        // The functions of the last Play are the ones called.
        v.Play("missing.ogv", Recorder("end2"), Recorder("error2"));
        Assert.True(Decoded(() => Got().Count > 1));
        Assert.Equal(["error", "error2"], Got());
    }

    [Fact]
    public void Dispose_stops_and_destroys_the_object()
    {
        MediaFiles.Clip(PackageFile("res/avi/intro.ogv"), width: 160, height: 90, seconds: 1);
        var v = VideoPlayerEx.New();
        v.Init();
        // Both callbacks may be null.
        var player = v.Play("intro.ogv", null, null)!;
        Assert.True(Decoded(() => player.IsPlaying));
        v.Dispose();
        // The frame lets a deferred destruction take place before the checks.
        _h.Frame();
        Assert.True(v.SceneObject.IsDestroyed);
        Assert.False(player.IsPlaying);
    }
}
