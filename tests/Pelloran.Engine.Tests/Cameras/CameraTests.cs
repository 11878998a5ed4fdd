/*
 * Checks how cameras turn world points into pixels and back, and how canvases, sprites, clicks and
 * clears depend on them. A test makes a world, which the scene objects created afterwards join,
 * and runs a frame wherever layout, input or drawing is needed before reading results. Outside
 * CameraClearTests the screen is 1334 by 750 pixels. Screen y grows downwards while world y grows
 * upwards, and a view 7.5 units high makes one unit 100 pixels, which underlies most of the
 * numbers.
 */
using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Engine.Tests.Cameras;

public class CameraTests
{
    /// <summary>
    /// Makes a tagged main camera on the z axis. Without a given angle, the field of view is chosen
    /// so that the plane z = 0 is 7.5 units high whatever the distance, which keeps 100 pixels to a
    /// unit there.
    /// </summary>
    private static Camera Perspective(World world, float z = -10, float? fov = null)
    {
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        o.Transform.LocalPosition = new Vector3(0, 0, z);
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = fov ?? Camera.FieldOfViewForHeight(7.5f, MathF.Abs(z));
        return cam;
    }

    [Fact]
    public void The_design_height_at_100_pixels_a_unit_fills_a_view_of_41_1_degrees_at_ten_units()
    {
        // Half the height over the distance is 3.75 / 10, whose arctangent is about 20.56 degrees;
        // twice that is 41.11. The last assertion goes the other way, from the angle back to the
        // height.
        Assert.Equal(41.11f, Camera.FieldOfViewForHeight(7.5f, 10f), 2);
        Assert.Equal(41.11f, Camera.FieldOfViewForHeight(7.5f, -10f), 2); // the distance's sign does not matter
        Assert.Equal(7.5f, 2 * 10 * MathF.Tan(41.11f / 2 * MathF.PI / 180), 2);
    }

    /// <summary>
    /// Pixels are 667 + 100x across and 375 - 100y down. In the last row, x = -3.335 gives 333.5
    /// and y = 1.875 gives 187.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 3.75f, 667f, 0f)]        // top edge
    [InlineData(0f, -3.75f, 667f, 750f)]     // bottom edge
    [InlineData(6.67f, 0f, 1334f, 375f)]     // right edge: 13.34 units wide at 1334:750
    [InlineData(-3.335f, 1.875f, 333.5f, 187.5f)]
    public void A_perspective_camera_maps_its_focus_plane_to_screen_pixels(float x, float y, float sx, float sy)
    {
        var world = new World();
        var cam = Perspective(world);
        var s = cam.WorldToScreenPoint(new Vector3(x, y, 0));
        Assert.Equal(sx, s.X, 1);
        Assert.Equal(sy, s.Y, 1);
        // The third component is the distance in front of the camera: from z = -10 to the plane z
        // = 0 it is 10.
        Assert.Equal(10f, s.Z, 3);
        // The way back takes that same distance, not a world z, so 10 must return to z = 0.
        var back = cam.ScreenToWorldPoint(new Vector3(sx, sy, 10));
        Assert.Equal(x, (double)back.X, 0.005);
        Assert.Equal(y, (double)back.Y, 0.005);
        Assert.Equal(0f, back.Z, 3);
    }

    [Fact]
    public void Nearer_points_spread_further_from_the_centre()
    {
        var world = new World();
        var cam = Perspective(world);
        var far = cam.WorldToScreenPoint(new Vector3(1, 1, 0));
        var near = cam.WorldToScreenPoint(new Vector3(1, 1, -5));
        // The far point is 10 units away and lies 100 pixels from the centre; the near one is 5
        // away and lies 200 from it. Half a pixel of slack absorbs float error.
        Assert.True(near.X - 667 > 2 * (far.X - 667) - 0.5f);
        Assert.Equal(5f, near.Z, 3);
    }

    /// <summary>
    /// Viewport points run from (0, 0) at the top left to (1, 1) at the bottom right. Half the view
    /// is 3.75 units high and 3.75 * 1334 / 750 = 6.67 wide, so the last two rows are opposite
    /// corners.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    [InlineData(-6.67f, 3.75f, 0f, 0f)]
    [InlineData(6.67f, -3.75f, 1f, 1f)]
    public void An_orthographic_camera_maps_by_its_size_and_ignores_depth(float x, float y, float vx, float vy)
    {
        var world = new World();
        var o = new SceneObject("UICamera");
        o.Transform.LocalPosition = new Vector3(0, 0, -100);
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 3.75f;
        // The same x and y at two depths must give the same viewport point, which a perspective
        // camera would not do.
        foreach (var z in new[] { 0f, 50f })
        {
            var v = cam.WorldToViewportPoint(new Vector3(x, y, z));
            Assert.Equal(vx, v.X, 3);
            Assert.Equal(vy, v.Y, 3);
        }
        var w = cam.ViewportToWorldPoint(new Vector3(vx, vy, 10));
        Assert.Equal(x, w.X, 3);
        Assert.Equal(y, w.Y, 3);
        // Ten units in front of a camera at z = -100 is z = -90.
        Assert.Equal(-90f, w.Z, 3);
    }

    [Fact]
    public void A_moved_camera_sees_the_world_shifted_and_viewports_offset_screen_points()
    {
        var world = new World();
        var cam = Perspective(world);
        cam.Transform.LocalPosition = new Vector3(2, 1, -10);
        var s = cam.WorldToScreenPoint(new Vector3(2, 1, 0));
        // The point straight ahead of the moved camera lands in the middle of the screen; rounding
        // allows exact comparison of the vectors.
        Assert.Equal(new Vector2(667, 375), new Vector2(MathF.Round(s.X), MathF.Round(s.Y)));
        cam.ViewportRect = new Rect(0.5f, 0, 0.5f, 1);   // the right half of the screen
        // The centre of the right half is its left edge at 667 plus half its width, 333.5. The
        // aspect comes from the viewport, 667 by 750, and not from the whole screen.
        Assert.Equal(667f + 333.5f, cam.WorldToScreenPoint(new Vector3(2, 1, 0)).X, 1);
        Assert.Equal(667f / 750f, cam.Aspect, 3);
    }

    [Fact]
    public void Main_is_the_tagged_camera_else_the_lowest_depth()
    {
        var world = new World();
        var ui = new SceneObject("UICamera").AddComponent<Camera>();
        ui.Depth = 5;
        var other = new SceneObject("Other").AddComponent<Camera>();
        other.Depth = 1;
        Assert.Same(other, Camera.Main);
        // The list is ordered by depth and not by creation: ui was made first but has the greater
        // depth.
        Assert.Equal(new[] { other, ui }, Camera.AllCameras);
        var main = Perspective(world);
        Assert.Same(main, Camera.Main);
        // An inactive camera no longer counts, tag or not, so the choice falls back to depth.
        main.SceneObject.SetActive(false);
        Assert.Same(other, Camera.Main);
    }

    [Fact]
    public void A_camera_canvas_fills_the_camera_view_and_maps_screen_points_to_local_points()
    {
        var world = new World();
        var camObj = new SceneObject("UICamera");
        camObj.Transform.LocalPosition = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 3.75f;
        var canvas = new SceneObject("Canvas", rectTransform: true).AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        canvas.SceneObject.AddComponent<CanvasScaler>().MatchWidthOrHeight = 1;
        var panel = SceneObject.CreateChild("Panel", canvas.Transform, rectTransform: true).RectTransform!;
        panel.SizeDelta = new Vector2(200, 100);
        panel.AnchoredPosition = new Vector2(300, -100);
        // The frame places and scales the canvas in front of its camera; the checks below read
        // that result.
        world.RunFrame(0.02f);

        Assert.Equal(new Vector3(0.01f, 0.01f, 0.01f), canvas.Transform.LocalScale);   // 750 units over 7.5 world units
        // The panel's centre is 300 right and 100 down of the screen's centre.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(panel, new Vector2(667 + 300 + 50, 375 + 100 - 25), cam, out var local));
        // The point is 50 pixels right of the panel's centre and 25 above it. Above means a
        // smaller screen y but a positive local y.
        Assert.Equal(50f, local.X, 2);
        Assert.Equal(25f, local.Y, 2);
        // The panel is 200 wide, so its right edge is 100 pixels from its centre at 967, and an
        // offset of 101 falls just outside.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(panel, new Vector2(967, 475), cam));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(panel, new Vector2(967 + 101, 475), cam));
        // A drag reported in the UI camera's world at 10 units in front lands on the canvas plane's x-y.
        var worldPoint = cam.ScreenToWorldPoint(new Vector3(967, 475, 10));
        // The pixel is 300 right of and 100 below the centre, which is 3 and -1 units; z is -10 +
        // 10 = 0.
        Assert.Equal(new Vector3(3, -1, 0), new Vector3(MathF.Round(worldPoint.X, 3), MathF.Round(worldPoint.Y, 3), MathF.Round(worldPoint.Z, 3)));
    }

    [Fact]
    public void A_world_sprite_is_drawn_where_the_main_camera_sees_it()
    {
        var world = new World();
        Perspective(world);
        var tex = new Image(4, 4);
        for (int i = 0; i < 16; i++) tex.SetPixel(i % 4, i / 4, new Color(255, 0, 0));
        var sprite = new Sprite("dot", new Texture("dot", tex), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        var o = new SceneObject("Dot");
        o.Transform.LocalPosition = new Vector3(1, 1, 0);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.PixelsPerUnit = 4;   // one world unit: 100 pixels at this camera
        var r = new SoftwareRenderer(1334, 750);
        world.RunFrame(0.02f, r);
        // The sprite is 100 pixels square around (767, 275), so it covers x from 717 to 817 and y
        // from 225 to 325. The next sample lies just inside its top left corner and the last one
        // left of its edge.
        Assert.Equal(new Color(255, 0, 0), r.Screen.GetPixel(767, 275));   // (1, 1) is 100 px right and up of the centre
        Assert.Equal(new Color(255, 0, 0), r.Screen.GetPixel(720, 228));
        Assert.NotEqual(new Color(255, 0, 0), r.Screen.GetPixel(710, 275));
    }

    [Fact]
    public void Widgets_on_a_camera_canvas_take_clicks_and_drags_through_the_ui_camera()
    {
        var world = new World();
        var camObj = new SceneObject("UICamera");
        camObj.Transform.LocalPosition = new Vector3(50, 20, -10);   // anywhere: the canvas follows it
        var cam = camObj.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 3.75f;
        var canvas = new SceneObject("Canvas", rectTransform: true).AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        var sliderObj = SceneObject.CreateChild("Slider", canvas.Transform, rectTransform: true);
        sliderObj.RectTransform!.SizeDelta = new Vector2(400, 40);
        // The slider's centre is 200 below the middle, at screen y 575, and its 400 pixels run
        // from x = 467 to 867.
        sliderObj.RectTransform.AnchoredPosition = new Vector2(0, -200);
        sliderObj.AddComponent<UIImage>();
        var slider = sliderObj.AddComponent<Slider>();
        world.RunFrame(0.02f);

        // Plays one frame of input: true presses the button, false releases it and null leaves it
        // as it is, which makes a move with the button held a drag. BeginFrame comes first so that
        // the events belong to this frame.
        void Frame(Vector2 p, bool? press)
        {
            world.Input.BeginFrame();
            world.Input.SetPointer(p);
            if (press == true) world.Input.PressButton(0);
            if (press == false) world.Input.ReleaseButton(0);
            world.RunFrame(0.02f);
        }
        Frame(new Vector2(667 - 100, 575), true);     // a quarter along: 200 - 100 of 400
        Assert.Equal(0.25f, slider.Value, 3);
        Frame(new Vector2(667 + 100, 575), null);
        Frame(new Vector2(667 + 100, 575), false);
        // The drag ends at x = 767, which is 300 of 400 pixels along. Releasing at the same spot
        // must not change the value.
        Assert.Equal(0.75f, slider.Value, 3);
        // The pointer still remembers the camera of the press after the button is released.
        Assert.Equal(cam, EventSystem.Current!.Pointer.PressEventCamera);
    }

    [Fact]
    public void Camera_canvases_draw_by_camera_depth_over_world_sprites_and_overlay_canvases_draw_last()
    {
        var world = new World();
        Color red = new(255, 0, 0), green = new(0, 255, 0), blue = new(0, 0, 255);
        // Made first, so hierarchy order alone would put them under the sprite.
        var overlay = new SceneObject("Overlay", rectTransform: true).AddComponent<Canvas>();
        var o1 = SceneObject.CreateChild("Corner", overlay.Transform, rectTransform: true);
        // At the middle row this blue square covers x from 567 to 667, the green panel 567 to 767
        // and the red sprite 467 to 867, so the samples below meet one, two and three layers.
        o1.RectTransform!.SizeDelta = new(100, 100);
        o1.RectTransform.AnchoredPosition = new(-50, 0);
        o1.AddComponent<UIImage>().Color = blue;

        var uiCam = new SceneObject("UICamera").AddComponent<Camera>();
        uiCam.Orthographic = true; uiCam.OrthographicSize = 3.75f; uiCam.Depth = 1;
        uiCam.ClearFlags = CameraClearFlags.Nothing;   // a clearing UI camera would wipe the world under it
        uiCam.Transform.LocalPosition = new Vector3(0, 0, -10);
        var ui = new SceneObject("Canvas", rectTransform: true).AddComponent<Canvas>();
        ui.RenderMode = CanvasRenderMode.ScreenSpaceCamera; ui.WorldCamera = uiCam;
        var panel = SceneObject.CreateChild("Panel", ui.Transform, rectTransform: true);
        panel.RectTransform!.SizeDelta = new(200, 200);
        panel.AddComponent<UIImage>().Color = green;

        var main = Perspective(world);
        // The lower depth makes this camera draw before the UI camera, although it was created
        // later.
        main.Depth = -1;
        var tex = new Image(1, 1);
        tex.SetPixel(0, 0, red);
        var sr = new SceneObject("Map").AddComponent<SpriteRenderer>();
        sr.Sprite = new Sprite("px", new Texture("px", tex), new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f));
        sr.PixelsPerUnit = 0.25f;   // 4 x 4 world units: covers the middle of the screen

        var r = new SoftwareRenderer(1334, 750);
        world.RunFrame(0.02f, r);
        Assert.Equal(red, r.Screen.GetPixel(667 + 150, 375));    // only the sprite
        Assert.Equal(green, r.Screen.GetPixel(667 + 60, 375));   // the camera canvas over the sprite
        Assert.Equal(blue, r.Screen.GetPixel(667 - 60, 375));    // the overlay canvas over both

        // Pointer hits follow the same order.
        world.Input.BeginFrame();
        world.Input.SetPointer(new Vector2(667 - 60, 375));
        world.RunFrame(0.02f);
        // Both the corner and the panel lie under the pointer, so the hit must go to the one drawn
        // on top.
        Assert.Equal(o1, EventSystem.Current!.Pointer.CurrentRaycast!.SceneObject);
    }
}

/// <summary>
/// Covers background clearing, where each camera fills its own viewport at its turn in depth order
/// and so can hide what earlier cameras drew.
/// </summary>
public class CameraClearTests
{
    /// <summary>
    /// Uses a new renderer for each call, so no pixels carry over from an earlier frame. Its size
    /// matches the resolution the test sets.
    /// </summary>
    private static Image Draw(World world)
    {
        var r = new SoftwareRenderer(200, 100);
        world.RunFrame(0.02f, r);
        return r.Screen;
    }

    [Fact]
    public void A_scene_cameras_background_colour_fills_its_viewport_before_what_its_depth_draws()
    {
        var world = new World();
        world.Screen.SetResolution(200, 100, false);
        // The main camera clears to its colour; the right half's camera, drawn later, clears over the canvas
        // the main camera's depth drew; a camera that clears nothing leaves what lies under it.
        var source = new MemorySceneSource();
        source.Add("Cameras", """
            { "format": "pelloran.scene", "version": 1, "objects": [
              { "name": "Main Camera", "components": [ { "type": "Camera", "fields": { "BackgroundColor": "#141820" } } ] },
              { "name": "Right", "components": [ { "type": "Camera", "fields": { "Depth": 2, "BackgroundColor": "#30a050" } } ] },
              { "name": "UICamera", "components": [ { "type": "Camera", "fields": { "Depth": 3, "ClearFlags": "Nothing", "BackgroundColor": "#ff0000" } } ] }
            ] }
            """);
        world.Scenes.AddSource(source);
        world.Scenes.Load("Cameras");
        // Ordered by depth, so index 0 is the main camera, which sets no depth, and index 1 is
        // "Right" with depth 2.
        var cameras = Camera.AllCameras;
        var main = cameras[0];
        cameras[1].ViewportRect = new Rect(0.5f, 0, 0.5f, 1);
        var canvas = new SceneObject("Canvas", rectTransform: true).AddComponent<Canvas>();
        var strip = SceneObject.CreateChild("Strip", canvas.Transform, rectTransform: true);
        // Centred on a 200 by 100 screen, the strip crosses both halves from y = 40 to 60, which
        // is why the samples at y = 50 meet it and those at y = 10 do not.
        strip.RectTransform!.SizeDelta = new(200, 20);
        strip.AddComponent<UIImage>().Color = new Color(0, 0, 255);
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = main;

        var px = Draw(world);
        Assert.Equal(new Color(0x14, 0x18, 0x20), px.GetPixel(10, 10));    // not the world's own clear colour
        Assert.Equal(new Color(0, 0, 255), px.GetPixel(50, 50));          // drawn after its camera's clear
        Assert.Equal(new Color(0x30, 0xa0, 0x50), px.GetPixel(150, 10));
        Assert.Equal(new Color(0x30, 0xa0, 0x50), px.GetPixel(150, 50));  // the later camera's clear covers the strip

        main.ClearFlags = CameraClearFlags.Nothing;
        // With the main camera no longer clearing, the world's own clear colour shows in the left
        // half.
        Assert.Equal(world.ClearColor, Draw(world).GetPixel(10, 10));
    }
}
