using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Engine.Tests.UI;

public class RectLayoutTests
{
    // Parent 400 x 200 with its pivot in the middle; results are the child's rectangle in the parent's space (y up).
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, -50, -25, 50, 25)]      // centred point anchor
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10, 20, 100, 50, -190, -80, -90, -30)]            // bottom-left, pivot bottom-left
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10, -10, 100, 50, 90, 40, 190, 90)]             // top-right, pivot top-right
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, -20, -40, -190, -80, 190, 80)]         // stretched with a 10/20 inset
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0, 0, 0, 30, -200, 70, 200, 100)]              // top strip, full width
    [InlineData(0.25f, 0f, 0.75f, 1f, 0f, 0f, 5, 0, 0, 0, -95, -100, 105, 100)]           // middle half, pivot at a corner
    public void Anchors_pivot_and_offsets_place_the_rectangle(
        float aminX, float aminY, float amaxX, float amaxY, float px, float py,
        float posX, float posY, float sizeX, float sizeY,
        float xMin, float yMin, float xMax, float yMax)
    {
        var ui = new UiScene();
        var parent = ui.Node("p", 0, 0, 400, 200);
        var child = SceneObject.CreateChild("c", parent.Transform, rectTransform: true).RectTransform!;
        child.AnchorMin = new(aminX, aminY); child.AnchorMax = new(amaxX, amaxY);
        child.Pivot = new(px, py);
        child.SizeDelta = new(sizeX, sizeY);
        child.AnchoredPosition = new(posX, posY);
        var r = child.Rect;
        var min = new Vector2(child.LocalPosition.X + r.X, child.LocalPosition.Y + r.Y);
        Assert.Equal(new Vector2(xMin, yMin), min);
        Assert.Equal(new Vector2(xMax, yMax), min + r.Size);
    }

    [Fact]
    public void A_stretched_child_follows_its_parent_when_the_parent_is_resized()
    {
        var ui = new UiScene();
        var parent = ui.Node("p", 0, 0, 400, 200);
        var child = SceneObject.CreateChild("c", parent.Transform, rectTransform: true).RectTransform!;
        child.AnchorMin = Vector2.Zero; child.AnchorMax = Vector2.One; child.SizeDelta = new(-20, -20);
        parent.RectTransform!.SizeDelta = new(600, 300);
        Assert.Equal(new Vector2(580, 280), child.Rect.Size);
    }

    [Theory]
    [InlineData(1334, 750, 0f, 1f)]
    [InlineData(2668, 1500, 0f, 2f)]      // twice the design size: twice the scale either way
    [InlineData(1500, 750, 1f, 1f)]       // wider screen, match height: height fills
    [InlineData(1500, 750, 0f, 1.1244378f)] // wider screen, match width: width fills
    [InlineData(1000, 1000, 0.5f, 0.99975f)]  // half-way: geometric mean of 0.7496 and 1.3333
    public void The_canvas_scaler_fits_the_design_size(int w, int h, float match, float expected)
    {
        var scaler = new CanvasScaler { MatchWidthOrHeight = match };
        Assert.Equal(expected, scaler.ComputeScale(w, h), 4);
    }

    [Fact]
    public void A_scaled_root_canvas_keeps_the_design_height_on_a_wide_screen()
    {
        var ui = new UiScene(1500, 750);
        ui.Canvas.SceneObject.AddComponent<CanvasScaler>().MatchWidthOrHeight = 1;
        ui.Frame();
        Assert.Equal(new Vector2(1500, 750), ui.Root.Rect.Size);

        ui.World.Screen.SetResolution(3000, 1500, false);
        ui.Frame();
        Assert.Equal(2f, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(1500, 750), ui.Root.Rect.Size);
        // A corner-anchored child lands on the screen corner at any scale.
        var corner = ui.Node("corner", 0, 0, 10, 10).RectTransform!;
        corner.AnchorMin = corner.AnchorMax = new(1, 1);
        corner.Pivot = new(1, 1);
        var world = corner.TransformPoint(new Vector3(corner.Rect.XMax, corner.Rect.YMax, 0));
        Assert.Equal(new Vector2(3000, 0), RectTransformUtility.WorldToScreenPoint(null, world));
    }
}
