using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.Tests.UI;

namespace Pelloran.Engine.Tests.Skeletal;

/// <summary>The fixture's body region (20 x 40 skeleton pixels centred 20 above the origin) checked by pixels.</summary>
public class SkeletonDrawingTests
{
    private static readonly Color Red = new(220, 30, 30);

    // One world unit is 100 screen pixels at the origin's depth, so one skeleton pixel is one screen pixel.
    private static World WorldWithCamera()
    {
        var world = new World();
        world.Screen.SetResolution(1334, 750, false);
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        o.Transform.LocalPosition = new Vector3(0, 0, -10);
        o.AddComponent<Camera>().FieldOfView = Camera.FieldOfViewForHeight(7.5f, 10f);
        return world;
    }

    private static Image Draw(World world)
    {
        var r = new SoftwareRenderer(1334, 750);
        world.RunFrame(0.02f, r);
        return r.Screen;
    }

    [Fact]
    public void A_world_skeleton_is_drawn_where_the_scene_camera_sees_it_with_alpha_and_grey()
    {
        var world = WorldWithCamera();
        var ani = SkeletonAnimation.NewSkeletonAnimationObject(SkeletonFixture.Asset());
        ani.Transform.LocalPosition = new Vector3(1, 0, 0);
        var px = Draw(world);
        // The region spans skeleton y 0 to 40 around the body bone (y 20): screen rows 335 to 375, 757 to 777 across.
        Assert.Equal(Red, px.GetPixel(767, 355));
        Assert.Equal(Camera.Main!.BackgroundColor, px.GetPixel(767, 380));
        Assert.Equal(Camera.Main!.BackgroundColor, px.GetPixel(780, 355));

        ani.Alpha = 0.6f;
        var c = Draw(world).GetPixel(767, 355);
        Assert.Equal(220 * 0.6 + Camera.Main!.BackgroundColor.R * 0.4, c.R, 1.0);

        ani.Alpha = 1;
        ani.SetGray(true, 1f);
        c = Draw(world).GetPixel(767, 355);
        Assert.True(c.R == c.G && c.G == c.B && c.R is > 80 and < 95, c.ToString());
        ani.SetGray(false, 1f);
        Assert.Equal(Red, Draw(world).GetPixel(767, 355));
    }

    [Fact]
    public void Animation_turns_the_region_and_flip_mirrors_it()
    {
        var world = WorldWithCamera();
        var ani = SkeletonAnimation.NewSkeletonAnimationObject(SkeletonFixture.Asset());
        Assert.Equal(Red, Draw(world).GetPixel(675, 337));   // near the top right corner
        ani.AnimationState!.SetAnimation(0, "d_walk", true);
        ani.Advance(0.25f);   // 10 degrees counter-clockwise about the body bone
        ani.AnimationState.TimeScale = 0;   // held there while frames are drawn
        var px = Draw(world);
        Assert.Equal(Camera.Main!.BackgroundColor, px.GetPixel(675, 337));
        Assert.Equal(Red, px.GetPixel(659, 337));           // the top left corner swung out to the left

        ani.FlipX = true;                                   // mirrored: the top leans right instead
        px = Draw(world);
        Assert.Equal(Camera.Main!.BackgroundColor, px.GetPixel(659, 337));
        Assert.Equal(Red, px.GetPixel(675, 337));
    }

    [Fact]
    public void Sorting_order_puts_a_skeleton_over_a_sprite_made_after_it()
    {
        var world = WorldWithCamera();
        var ani = SkeletonAnimation.NewSkeletonAnimationObject(SkeletonFixture.Asset());
        var tex = new Image(1, 1);
        tex.SetPixel(0, 0, new Color(0, 200, 0));
        var sr = new SceneObject("Ground").AddComponent<SpriteRenderer>();
        sr.Sprite = new Sprite("g", new Texture("g", tex), new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f));
        sr.PixelsPerUnit = 0.5f;   // 2 x 2 world units round the origin
        Assert.Equal(new Color(0, 200, 0), Draw(world).GetPixel(667, 355));
        ani.SortingOrder = 1;
        Assert.Equal(Red, Draw(world).GetPixel(667, 355));
    }

    [Fact]
    public void A_ui_skeleton_graphic_draws_at_its_rectangle_and_takes_clicks_with_a_button()
    {
        var ui = new UiScene();
        var node = ui.Node("Slot", 100, 0, 100, 100);
        var g = SkeletonGraphic.NewSkeletonGraphicObject(SkeletonFixture.Asset(), node.Transform);
        int clicks = 0;
        g.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var r = new SoftwareRenderer(1334, 750);
        ui.World.RunFrame(0.02f, r);
        Assert.Equal(Red, r.Screen.GetPixel(767, 355));
        Assert.NotEqual(Red, r.Screen.GetPixel(767, 380));
        ui.Click(ui.At(100, 0));
        Assert.Equal(1, clicks);

        // Another skeleton for the same graphic: assigned and initialised again, it draws instead of the first.
        g.SkeletonDataAsset = SkeletonFixture.Asset(SkeletonFixture.Json().Replace("\"attachment\":\"body\"", "\"attachment\":\"alt\""));
        g.Initialize(true);
        ui.World.RunFrame(0.02f, r);
        var c = r.Screen.GetPixel(767, 355);
        Assert.True(c.B > 200 && c.R < 40, c.ToString());   // blue, under the button's hover tint
    }
}
