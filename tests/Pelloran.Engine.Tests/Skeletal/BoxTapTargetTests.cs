/*
 * Checks that BoxTapTarget reports a tap to a handler on the same object only when press and
 * release both fall on its box as the scene camera shows it. Each case plays one frame with the
 * button down and one with it up.
 */
using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Engine.Tests.Skeletal;

public class BoxTapTargetTests
{
    private sealed class Counter : Component, ITapHandler
    {
        public int Taps;
        public void OnTap() => Taps++;
    }

    [Theory]
    [InlineData(767, 275, 767, 275, 1)]   // down and up on the box
    [InlineData(767, 275, 900, 275, 0)]   // released elsewhere
    [InlineData(900, 275, 767, 275, 0)]   // pressed elsewhere
    [InlineData(812, 230, 812, 230, 1)]   // inside near the corner: the box is 1 x 1 units round (1, 1), offset (0.25, 0.25)
    [InlineData(730, 275, 730, 275, 0)]   // left of the offset box
    public void A_tap_needs_press_and_release_over_the_box_through_the_scene_camera(int downX, int downY, int upX, int upY, int taps)
    {
        var world = new World();
        world.Screen.SetResolution(1334, 750, false);
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        // At distance 10 the view is 7.5 units high, so a unit is 100 pixels and the object at (1,
        // 1) appears at (767, 275). The offset box covers 742 to 842 across and 200 to 300 down.
        cam.AddComponent<Camera>().FieldOfView = Camera.FieldOfViewForHeight(7.5f, 10f);
        var o = new SceneObject("Hero");
        o.Transform.LocalPosition = new Vector3(1, 1, 0);
        var box = o.AddComponent<BoxTapTarget>();
        box.Offset = new Vector2(0.25f, 0.25f);
        box.Size = new Vector2(1, 1);
        var counter = o.AddComponent<Counter>();
        world.RunFrame(0.02f);

        void Frame(Vector2 p, bool press)
        {
            world.Input.BeginFrame();
            // The pointer moves before the button changes, so the press or release counts at the
            // new place.
            world.Input.SetPointer(p);
            if (press) world.Input.PressButton(0); else world.Input.ReleaseButton(0);
            world.RunFrame(0.02f);
        }
        Frame(new Vector2(downX, downY), true);
        Frame(new Vector2(upX, upY), false);
        Assert.Equal(taps, counter.Taps);
    }
}
