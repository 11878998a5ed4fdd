using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Engine.Tests.UI;

/// <summary>Pixels of a small screen drawn by the software renderer.</summary>
public class DrawingTests
{
    private static readonly Color Red = new(255, 0, 0), Blue = new(0, 0, 255), Green = new(0, 255, 0);

    [Fact]
    public void Later_siblings_cover_earlier_ones_and_children_cover_parents()
    {
        var ui = new UiScene(200, 100);
        var a = ui.Node("A", -20, 0, 60, 60); a.AddComponent<UIImage>().Color = Red;
        var b = ui.Node("B", 20, 0, 60, 60); b.AddComponent<UIImage>().Color = Blue;
        UiScene.Node("Child", a.Transform, 0, 0, 20, 20).AddComponent<UIImage>().Color = Green;
        var img = ui.Draw().Screen;
        Assert.Equal(Red, img.GetPixel(60, 50));    // A alone
        Assert.Equal(Blue, img.GetPixel(100, 50));  // overlap: B is later
        Assert.Equal(Green, img.GetPixel(80, 50));  // A's child, left of where B starts (x = 90)
        Assert.Equal(ui.World.ClearColor, img.GetPixel(5, 5));
    }

    [Fact]
    public void A_world_never_drawn_reads_its_screen_drawn_on_demand_and_never_stale()
    {
        var ui = new UiScene(200, 100);
        var box = ui.Node("Box", 0, 0, 40, 40).AddComponent<UIImage>();
        box.Color = Red;
        Assert.Null(ui.World.ReadScreen());         // headless and nothing to draw with

        ui.World.OnDemandScreen = () => new SoftwareRenderer(ui.Width, ui.Height);
        var first = ui.World.ReadScreen()!;
        Assert.Equal((200, 100, Red, ui.World.ClearColor), (first.Width, first.Height, first.GetPixel(100, 50), first.GetPixel(5, 5)));
        box.Color = Blue;
        ui.Frame();
        Assert.Equal(Blue, ui.World.ReadScreen()!.GetPixel(100, 50));

        // A frame that was drawn is read as it was drawn.
        var drawn = ui.Draw();
        box.Color = Green;
        Assert.Equal(Blue, ui.World.ReadScreen()!.GetPixel(100, 50));
        Assert.Equal(Blue, drawn.Screen.GetPixel(100, 50));
    }

    [Fact]
    public void A_mask_clips_drawing_of_everything_below_it()
    {
        var ui = new UiScene(200, 100);
        var view = ui.Node("View", 0, 0, 40, 40);
        view.AddComponent<RectMask>();
        UiScene.Node("Wide", view.Transform, 0, 0, 180, 20).AddComponent<UIImage>().Color = Red;
        var img = ui.Draw().Screen;
        Assert.Equal(Red, img.GetPixel(100, 50));
        Assert.Equal(Red, img.GetPixel(81, 50));
        Assert.NotEqual(Red, img.GetPixel(79, 50));
        Assert.NotEqual(Red, img.GetPixel(121, 50));
        Assert.NotEqual(Red, img.GetPixel(150, 50));
    }

    [Fact]
    public void A_nine_sliced_sprite_keeps_its_corners_and_stretches_its_middle()
    {
        // 6 x 6 texture: a 2-pixel red border around a blue middle.
        var tex = new Image(6, 6);
        for (int y = 0; y < 6; y++) for (int x = 0; x < 6; x++)
            tex.SetPixel(x, y, x < 2 || y < 2 || x >= 4 || y >= 4 ? Red : Blue);
        var sprite = new Sprite("frame", new Texture("frame", tex), new Rect(0, 0, 6, 6), new(0.5f, 0.5f), new Vector4(2, 2, 2, 2));
        var ui = new UiScene(100, 100);
        var image = ui.Node("Frame", 0, 0, 60, 40).AddComponent<UIImage>();
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        var img = ui.Draw().Screen;
        // The frame covers x 20..80, y 30..70; its border stays 2 pixels wide.
        Assert.Equal(Red, img.GetPixel(20, 50));
        Assert.Equal(Red, img.GetPixel(21, 50));
        Assert.Equal(Blue, img.GetPixel(22, 50));
        Assert.Equal(Blue, img.GetPixel(77, 50));
        Assert.Equal(Red, img.GetPixel(78, 50));
        Assert.Equal(Red, img.GetPixel(50, 31));
        Assert.Equal(Blue, img.GetPixel(50, 32));

        image.Type = ImageType.Simple;   // simple: the border is stretched with the rest (10 wide)
        img = ui.Draw().Screen;
        Assert.Equal(Red, img.GetPixel(28, 50));
        Assert.Equal(Blue, img.GetPixel(41, 50));
    }

    [Fact]
    public void Text_is_drawn_at_its_aligned_place_scaled_with_the_canvas()
    {
        var ui = new UiScene(400, 200);
        var scaler = ui.Canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new(200, 100);
        var label = ui.Node("Label", 0, 0, 100, 40).AddComponent<UIText>();
        label.Font = UiScene.TestFont;
        label.FontSize = 10;
        label.Text = "abcd";
        label.Alignment = TextAnchor.MiddleCenter;
        var r = ui.Draw();
        var call = Assert.Single(r.TextCalls);
        Assert.Equal("abcd", call.text);
        Assert.Equal(20f, call.size);   // twice the design size
        // Centred: the 20-unit line starts 40 units in and 15 units down in a 100 x 40 box at (50, 30).
        Assert.Equal(new Vector2(2 * (50 + 40), 2 * (30 + 15)), call.position);
    }

    [Fact]
    public void A_focused_input_field_draws_its_caret_after_the_text()
    {
        var ui = new UiScene(400, 200);
        var o = ui.Node("Field", 0, 0, 200, 40);
        o.AddComponent<UIImage>().Color = Color.White;
        var text = UiScene.Node("Text", o.Transform, 0, 0, 200, 40).AddComponent<UIText>();
        text.Font = UiScene.TestFont; text.FontSize = 20; text.Color = Blue; text.RaycastTarget = false;
        var field = o.AddComponent<InputField>();
        field.TextComponent = text;
        field.CaretBlinkRate = 0;
        ui.Click(ui.At(0, 0));
        ui.Type("ab");
        Assert.True(field.IsFocused);
        Assert.Equal("ab", field.Text);
        var img = ui.Draw().Screen;
        // The field spans x 100..300; "ab" is 20 wide, so the caret stands at x = 120 on the first line (y 80..100).
        Assert.Equal(field.CaretColor, img.GetPixel(120, 90));
        Assert.Equal(o.GetComponent<UIImage>()!.DrawColor, img.GetPixel(125, 90));
        Assert.Equal(Blue, img.GetPixel(105, 90));   // the first glyph box
    }
}
