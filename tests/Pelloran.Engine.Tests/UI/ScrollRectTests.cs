/*
 * Checks ScrollRect through simulated input on a headless UiScene. Area builds the shared fixture,
 * and the tests then drag, turn the wheel or set the normalized position and read back the
 * content's AnchoredPosition. Because the content hangs from the view's top, Y runs from 0 at the
 * start to 800 at the end (1000 of content less 200 of view), while VerticalNormalizedPosition
 * runs the other way, from 1 to 0. Time advances only when a frame is run, so glide and
 * spring-back are measured in exact steps.
 */
using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Engine.Tests.UI;

/// <summary>A 200 x 200 vertical scroll area over a 200 x 1000 content whose top starts at the view's top.</summary>
public class ScrollRectTests
{
    /// <summary>
    /// Elastic movement and inertia are on unless a test says otherwise; tests that need an exact
    /// resting place after release switch inertia off.
    /// </summary>
    private static (UiScene ui, ScrollRect scroll, RectTransform content) Area(ScrollMovementType movement = ScrollMovementType.Elastic, bool inertia = true)
    {
        var ui = new UiScene();
        var o = ui.Node("Scroll", 0, 0, 200, 200);
        o.AddComponent<UIImage>();
        o.AddComponent<RectMask>();
        var content = UiScene.Node("Content", o.Transform, 0, 0, 200, 1000).RectTransform!;
        // Anchor and pivot both sit at top centre, so an AnchoredPosition of zero lines the
        // content's top up with the view's top, and Y equals the distance scrolled.
        content.AnchorMin = content.AnchorMax = new(0.5f, 1);
        content.Pivot = new(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        var scroll = o.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        scroll.Inertia = inertia;
        ui.Frame();
        return (ui, scroll, content);
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer()
    {
        var (ui, scroll, content) = Area(inertia: false);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
        // At flips y, so this is 100 pixels up the screen in four moves of 25. One canvas unit is
        // one pixel here, hence 100 units of content and a normalized position of 1 - 100/800 =
        // 0.875.
        ui.Drag(ui.At(0, -50), ui.At(0, 50), steps: 4);
        Assert.Equal(100f, content.AnchoredPosition.Y, 3);
        Assert.Equal(1f - 100f / 800f, scroll.VerticalNormalizedPosition, 4);
        Assert.Equal(0f, content.AnchoredPosition.X);   // horizontal scrolling is off
    }

    [Fact]
    public void Released_content_glides_on_and_slows_by_the_deceleration_rate()
    {
        var (ui, scroll, content) = Area();
        ui.Down(ui.At(0, -80));
        // Five moves of 20 units at 0.02 s each are a pointer speed of 1000 units per second. The
        // check below asks only for more than 100, so it does not pin down how the velocity is
        // estimated.
        for (int i = 1; i <= 5; i++) ui.MoveTo(ui.At(0, -80 + 20 * i));
        ui.Up(ui.At(0, 20));
        float v0 = scroll.Velocity.Y;
        Assert.True(v0 > 100, $"velocity {v0}");
        // Read after Up, which runs a frame of its own, so that only the single half-second step
        // below lies between the two positions.
        float y0 = content.AnchoredPosition.Y;
        ui.MoveTo(ui.At(0, 20), dt: 0.5f);
        // After half a second the velocity is rate^0.5 of what it was; the content moved on by v * dt.
        Assert.Equal(v0 * MathF.Pow(scroll.DecelerationRate, 0.5f), scroll.Velocity.Y, 1);
        // Uses the velocity after slowing, which fixes the order within a frame: slow down first,
        // then move.
        Assert.Equal(y0 + scroll.Velocity.Y * 0.5f, content.AnchoredPosition.Y, 2);
        // Ten simulated seconds. The comparison is exact, so the velocity has to end at zero and
        // not merely become small.
        for (int i = 0; i < 200; i++) ui.MoveTo(ui.At(0, 20), dt: 0.05f);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void Pulled_past_the_start_it_resists_then_springs_back()
    {
        var (ui, scroll, content) = Area();
        ui.Down(ui.At(0, 50));
        ui.MoveTo(ui.At(0, 0));
        ui.MoveTo(ui.At(0, -50));   // pulled 100 down past the top
        float pulled = content.AnchoredPosition.Y;
        Assert.InRange(pulled, -100f, -1f);
        Assert.True(pulled > -100f + 1, "elastic drag lags the pointer");
        ui.Up(ui.At(0, -50));
        // 60 frames of 0.02 s give the spring 1.2 seconds; the pointer stays where it was
        // released.
        for (int i = 0; i < 60; i++) ui.MoveTo(ui.At(0, -50));
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_clamped_area_never_passes_its_ends()
    {
        var (ui, scroll, content) = Area(ScrollMovementType.Clamped);
        // Pulls down while already at the start; Y has to stay at exactly 0, with none of the
        // elastic give.
        ui.Drag(ui.At(0, 50), ui.At(0, -90));
        Assert.Equal(0f, content.AnchoredPosition.Y);
        // Each drag must begin inside the view, which spans -100 to 100, so one covers only 180
        // units. Five make 900, more than the 800 available, so the end stop is really reached.
        ui.Drag(ui.At(0, -90), ui.At(0, 90), steps: 2);
        ui.Drag(ui.At(0, -90), ui.At(0, 90), steps: 2);
        ui.Drag(ui.At(0, -90), ui.At(0, 90), steps: 2);
        ui.Drag(ui.At(0, -90), ui.At(0, 90), steps: 2);
        ui.Drag(ui.At(0, -90), ui.At(0, 90), steps: 2);
        for (int i = 0; i < 50; i++) ui.Frame();
        Assert.Equal(800f, content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 800f)]
    [InlineData(0.25f, 600f)]
    public void The_normalized_position_sets_the_content(float normalized, float y)
    {
        var (ui, scroll, content) = Area();
        // The setter moves the content at once, with no frame in between: Y = (1 - normalized) *
        // 800, so 0.25 gives 600.
        scroll.VerticalNormalizedPosition = normalized;
        Assert.Equal(y, content.AnchoredPosition.Y, 3);
        Assert.Equal(normalized, scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void Value_changes_report_the_normalized_position_and_end_drag_reaches_other_handlers()
    {
        var (ui, scroll, _) = Area(inertia: false);
        var seen = new List<Vector2>();
        scroll.OnValueChanged.AddListener(seen.Add);
        var ends = new List<string>();
        // Sits on the same object as the ScrollRect, so the end of the drag must reach both
        // handlers and not stop at the first.
        var watcher = scroll.SceneObject.AddComponent<EndDragWatcher>();
        watcher.Log = ends;
        ui.Drag(ui.At(0, -50), ui.At(0, 30), steps: 2);
        Assert.NotEmpty(seen);
        // Only the last report is pinned: 80 units of drag leave 1 - 80/800 = 0.9. The vertical
        // position is the vector's Y.
        Assert.Equal(1f - 80f / 800f, seen[^1].Y, 3);
        Assert.Equal(new[] { "end" }, ends);
    }

    public sealed class EndDragWatcher : Component, IEndDragHandler
    {
        public List<string>? Log;
        public void OnEndDrag(PointerEventData eventData) => Log?.Add("end");
    }

    [Fact]
    public void The_wheel_scrolls_by_its_sensitivity()
    {
        var (ui, scroll, content) = Area(ScrollMovementType.Clamped);
        scroll.ScrollSensitivity = 30;
        ui.World.Input.BeginFrame();
        ui.World.Input.SetPointer(ui.At(0, 0));
        // Two notches at a sensitivity of 30 move the content by 60.
        ui.World.Input.AddScroll(-2);   // towards the user: further down the list
        ui.Frame();
        Assert.Equal(60f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void One_wheel_notch_on_an_area_left_at_its_defaults_moves_it_a_readable_step()
    {
        var (ui, _, content) = Area(ScrollMovementType.Clamped);
        ui.World.Input.BeginFrame();
        ui.World.Input.SetPointer(ui.At(0, 0));
        ui.World.Input.AddScroll(-1);
        ui.Frame();
        // a notch is reported as 1: a pixel per notch would leave a long list out of reach of the wheel
        Assert.InRange(content.AnchoredPosition.Y, 20f, 100f);
    }
}
