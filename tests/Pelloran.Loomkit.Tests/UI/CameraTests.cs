using System.Numerics;
using Pelloran.Bramble;
using Pelloran.Engine;

namespace Pelloran.Loomkit.Tests.UI;

public sealed class CameraTests : IDisposable
{
    private readonly UiHarness _u = new();

    public void Dispose() => _u.Dispose();

    /// <summary>
    /// Half of 750 units is 3.75 world units; seen from a distance of 10 that is 2 × atan(0.375),
    /// about 41.11 degrees.
    /// </summary>
    private static readonly float FullView = BaseCamera.Fov(750, -10);

    private T NewCamera<T>() where T : BaseCamera, new()
    {
        var o = new SceneObject("Main Camera");
        // The distance is set before the component is added because the full view depends on it.
        // The frame run below lets the camera start up before a test uses it.
        o.Transform.Position = new Vector3(0, 0, -10);
        o.AddComponent<Camera>();
        var cam = o.AddComponent<T>();
        _u.Frame();
        return cam;
    }

    [Fact]
    public void The_full_view_shows_the_design_height_at_the_camera_distance()
    {
        var cam = NewCamera<BaseCamera>();

        Assert.Equal(41.11f, cam.ZoomMax, 0.01f);
        Assert.Equal(cam.ZoomMax, cam.GetCamera()!.FieldOfView);
        Assert.Equal(cam.ZoomMax, cam.ZoomSize);
    }

    [Theory]
    [InlineData(100f, -100f, 3.33f, -3.75f)]
    [InlineData(-100f, 100f, -3.33f, 3.75f)]
    [InlineData(1f, -2f, 1f, -2f)]
    public void A_clamped_follow_keeps_the_view_inside_the_rectangle(float tx, float ty, float x, float y)
    {
        var cam = NewCamera<BaseCamera>();
        var target = new SceneObject("Hero");
        target.Transform.Position = new Vector3(tx, ty, 0);

        // The rectangle reaches 1000 × 750 units from its centre and the view 667 × 375, so the
        // camera may move (1000 - 667) / 100 = 3.33 in x and 3.75 in y. A target inside those
        // limits is followed exactly.
        cam.LockAtFocus(target, true, 2000, 1500);
        _u.Frame();

        var p = cam.Transform.Position;
        Assert.Equal(x, p.X, 0.01f);
        Assert.Equal(y, p.Y, 0.01f);
        Assert.Equal(-10f, p.Z);
    }

    [Theory]
    [InlineData(5f, 2f, 1000, 1500)]     // narrower than the view
    [InlineData(-5f, -2f, 1000, 1500)]
    [InlineData(5f, 2f, 2000, 600)]      // lower than the view
    [InlineData(-5f, 2f, 900, 500)]      // smaller every way
    public void A_rectangle_smaller_than_the_view_is_centred_in_it_on_that_axis(float tx, float ty, int width, int height)
    {
        var cam = NewCamera<BaseCamera>();
        var target = new SceneObject("Hero");
        target.Transform.Position = new Vector3(tx, ty, 0);

        cam.LockAtFocus(target, true, width, height);
        _u.Frame();

        // A 1334 × 750 view: an axis the rectangle fills still follows the target, clamped.
        var p = cam.Transform.Position;
        Assert.Equal(width <= 1334 ? 0 : Math.Clamp(tx, -(width - 1334) / 200f, (width - 1334) / 200f), p.X, 0.001f);
        Assert.Equal(height <= 750 ? 0 : Math.Clamp(ty, -(height - 750) / 200f, (height - 750) / 200f), p.Y, 0.001f);
    }

    [Fact]
    public void The_clamp_follows_the_window_when_it_changes_shape()
    {
        var cam = NewCamera<BaseCamera>();
        var target = new SceneObject("Hero");
        target.Transform.Position = new Vector3(8, 0, 0);
        cam.LockAtFocus(target, true, 1600, 1000);
        _u.Frame();
        Assert.Equal((1600 - 1334) / 200f, cam.Transform.Position.X, 0.001f);

        // 600 × 800: the view is 562.5 design pixels wide, so the hero can go further right.
        _u.World.Screen.SetResolution(600, 800, false);
        _u.Frame();
        Assert.Equal((1600 - 562.5f) / 200f, cam.Transform.Position.X, 0.001f);
    }

    [Fact]
    public void A_free_follow_keeps_the_offset_of_the_moment_it_started_until_SetCenter()
    {
        var cam = NewCamera<BaseCamera>();
        var target = new SceneObject("Hero");
        target.Transform.Position = new Vector3(2, 1, 0);
        cam.LockAtFocus(target);

        // No frame has run since the lock, so the offset (-2, -1) must have been taken in the call
        // itself. The target at (5, 5) then puts the camera at (3, 4).
        target.Transform.Position = new Vector3(5, 5, 0);
        _u.Frame();
        Assert.Equal(new Vector3(3, 4, -10), cam.Transform.Position);

        cam.SetCenter();
        target.Transform.Position = new Vector3(9, 9, 0);
        _u.Frame();
        Assert.Equal(new Vector3(3, 4, -10), cam.Transform.Position);
    }

    [Fact]
    public void A_zoom_to_half_narrows_the_view_steadily_and_ends_exactly_at_the_half_height_view()
    {
        var cam = NewCamera<BaseCamera>();
        cam.ZoomTo(0.5f, 1f);
        var fovs = new List<float>();
        for (int i = 0; i < 60 && cam.IsInZoom; i++)
        {
            _u.Frame();
            fovs.Add(cam.ZoomSize);
        }

        float end = BaseCamera.Fov(375, -10);
        Assert.False(cam.IsInZoom);
        Assert.Equal(end, cam.ZoomTarget);
        Assert.Equal(end, fovs[^1]);
        Assert.InRange(fovs.Count, 49, 51);
        // Differences between neighbouring frames; the last is dropped because it lands exactly on
        // the target and may be shorter. The others are a fiftieth of the range, which fits about
        // 50 frames for one second.
        var steps = fovs.Zip(fovs.Skip(1), (a, b) => a - b).SkipLast(1).ToArray();
        Assert.All(steps, d => Assert.Equal((FullView - end) * 0.02f, d, 0.001f));
    }

    [Fact]
    public void A_shake_returns_to_where_it_started_and_calls_back_once()
    {
        var cam = NewCamera<SceneCamera>();
        cam.Transform.Position = new Vector3(1, 2, -10);
        var callback = _u.Eval<LuaFunction>("function() shakes = (shakes or 0) + 1 end");

        cam.Shake(0.3f, 1f, 10, 90f, false, true, callback);
        bool moved = false;
        // Forty frames outlast the 0.3 s shake, so a camera left off its place or a repeated
        // callback would show.
        for (int i = 0; i < 40; i++)
        {
            _u.Frame();
            moved |= cam.Transform.Position != new Vector3(1, 2, -10);
        }

        Assert.True(moved);
        Assert.Equal(new Vector3(1, 2, -10), cam.Transform.Position);
        Assert.Equal(1.0, _u.Global("shakes"));
        Assert.False(callback.IsAlive);
    }

    [Fact]
    public void A_zoom_with_a_move_ends_at_the_target_view_and_place_and_calls_back_once()
    {
        var cam = NewCamera<SceneCamera>();
        var callback = _u.Eval<LuaFunction>("function() zooms = (zooms or 0) + 1 end");

        cam.ZoomTo(0.5f, 0.5f, new Vector3(2, 3, 99), callback);
        for (int i = 0; i < 60; i++) _u.Frame();

        // The target's Z of 99 is ignored: the camera keeps its own distance, on which the field
        // of view depends.
        Assert.Equal(new Vector3(2, 3, -10), cam.Transform.Position);
        Assert.Equal(BaseCamera.Fov(375, -10), cam.ZoomSize);
        Assert.False(cam.IsInZoom);
        Assert.Equal(1.0, _u.Global("zooms"));
    }
}
