/*
 * Checks that SimulatedDevice can stand in for real pointer, wheel and keyboard input. Calls on
 * the device collect actions, Report hands them to an InputState, and the next world frame lets
 * the widgets react. The first two tests go through a whole UiScene to a button, an input field
 * and a scroll area; the last reads the InputState directly to check order, sums and what carries
 * over between reports.
 */
using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Engine.Tests.UI;

/// <summary>The scripted device feeds a world's input the way a window does: widgets cannot tell it from hands.</summary>
public class SimulatedDeviceTests
{
    /// <summary>
    /// Report has to come before the frame, or the widgets would see the actions one frame late.
    /// Unlike the pointer helpers of UiScene, nothing here calls BeginFrame on the input.
    /// </summary>
    private static void Frame(UiScene ui, SimulatedDevice device)
    {
        device.Report(ui.World.Input);
        ui.Frame();
    }

    [Fact]
    public void A_click_typing_and_keys_reach_a_button_and_an_input_field()
    {
        var ui = new UiScene();
        // The button covers x from -250 to -150 and the field below from 50 to 350, so a click on
        // one cannot land on the other.
        var b = ui.Node("B", -200, 0, 100, 40);
        b.AddComponent<UIImage>();
        int clicks = 0;
        b.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var f = ui.Node("F", 200, 0, 300, 40);
        f.AddComponent<UIImage>();
        var field = f.AddComponent<InputField>();
        field.TextComponent = UiScene.Node("Text", f.Transform, 0, 0, 300, 40).AddComponent<UIText>();
        // The text covers the whole field; taking it out of raycasts leaves the field's own image
        // as the thing the pointer hits.
        field.TextComponent.RaycastTarget = false;
        var device = new SimulatedDevice();

        device.MovePointer(ui.At(-200, 0));
        device.Press(0);
        Frame(ui, device);
        Assert.Equal(0, clicks);            // a button answers the release
        device.Release(0);
        Frame(ui, device);
        Assert.Equal(1, clicks);

        device.MovePointer(ui.At(200, 0));
        device.Press(0);
        device.Release(0);                  // both in one frame, as a quick click can be
        Frame(ui, device);
        device.Type("Ada");
        Frame(ui, device);
        device.Press(KeyCode.Backspace);
        Frame(ui, device);
        Assert.True(device.IsHeld(KeyCode.Backspace));
        device.Release(KeyCode.Backspace);
        Frame(ui, device);
        // One Backspace takes one character off "Ada", and the click count is still 1 because the
        // click on the field did not touch the button.
        Assert.Equal(("Ad", 1), (field.Text, clicks));
        Assert.True(field.IsFocused);
    }

    [Fact]
    public void A_held_drag_scrolls_the_content_with_the_pointer()
    {
        var ui = new UiScene();
        var o = ui.Node("Scroll", 0, 0, 200, 200);
        o.AddComponent<UIImage>();
        var content = UiScene.Node("Content", o.Transform, 0, 0, 200, 1000).RectTransform!;
        content.AnchorMin = content.AnchorMax = new(0.5f, 1);
        content.Pivot = new(0.5f, 1);
        var scroll = o.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        // Without inertia the content stays where the release leaves it, so the total of 4 moves
        // of 25 can be checked as exactly 100.
        scroll.Inertia = false;
        ui.Frame();
        var device = new SimulatedDevice();

        device.MovePointer(ui.At(0, -50));
        device.Press(0);
        Frame(ui, device);
        for (int i = 1; i <= 4; i++)
        {
            device.MovePointer(ui.At(0, -50 + 25 * i));
            Frame(ui, device);
            Assert.True(ui.World.Input.GetButton(0));
            Assert.False(ui.World.Input.GetButtonDown(0)); // held on, not pressed anew
        }
        device.Release(0);
        Frame(ui, device);

        Assert.Equal(100f, content.AnchoredPosition.Y, 3);
        Assert.False(ui.World.Input.GetButton(0));
        Assert.Equal(ui.At(0, 50), ui.World.Input.PointerPosition);
    }

    [Fact]
    public void What_was_done_between_two_frames_is_reported_once_and_in_order()
    {
        var state = new InputState();
        var device = new SimulatedDevice();
        device.MovePointer(new Vector2(10, 20));
        device.Press(0);
        device.Release(0);
        // The button ends up pressed, which the second report relies on: events are gone by then,
        // but the held state must remain.
        device.Press(0);
        device.Scroll(2);
        // Wheel movement adds up between reports: 2 - 0.5 = 1.5.
        device.Scroll(-0.5f);
        device.Report(state);
        Assert.Equal(new[] { (0, true), (0, false), (0, true) }, state.ButtonEvents.Select(e => (e.Button, e.Pressed)));
        Assert.Equal((new Vector2(10, 20), 1.5f), (state.PointerPosition, state.ScrollDelta));

        // Nothing was done since the last report, so events and deltas must be cleared while
        // lasting state is kept.
        device.Report(state);
        Assert.Empty(state.ButtonEvents);
        Assert.Equal((0f, Vector2.Zero), (state.ScrollDelta, state.PointerDelta));
        Assert.True(state.GetButton(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => device.Press(3));
    }
}
