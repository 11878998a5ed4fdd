/*
 * Feeds simulated pointer and keyboard input to the UI widgets and checks their values, events and
 * tints. Each test builds a scene with one of the helper methods or by hand, runs a frame so the
 * widgets are set up, then presses, drags or types and reads the result back. Positions given to
 * ui.At are measured from the centre of the scene with y upwards, so a node 200 wide at x = 0
 * spans -100 to 100. Event lists and counters are filled by listeners, which makes the number and
 * order of notifications part of what is checked.
 */
using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// The image sits on the widget's own node, and its DrawColor is where the tint tests see the
    /// widget's state. With the default size the widget covers x from -100 to 100 and y from -30 to
    /// 30.
    /// </summary>
    private static (UiScene ui, T widget, UIImage image) Widget<T>(float w = 200, float h = 60) where T : Component, new()
    {
        var ui = new UiScene();
        var o = ui.Node(typeof(T).Name, 0, 0, w, h);
        var image = o.AddComponent<UIImage>();
        var widget = o.AddComponent<T>();
        ui.Frame();
        return (ui, widget, image);
    }

    [Fact]
    public void A_button_clicks_once_and_tints_while_pressed()
    {
        var (ui, button, image) = Widget<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Hovering comes first, so the highlighted state is seen before the press replaces it with
        // the pressed one.
        ui.MoveTo(ui.At(0, 0));
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        ui.Down(ui.At(0, 0));
        Assert.Equal(button.Colors.PressedColor, image.DrawColor);
        // A press alone must not count; the click is raised by the release on the same button.
        Assert.Equal(0, clicks);
        ui.Up(ui.At(0, 0));
        Assert.Equal(1, clicks);
        Assert.Equal(button.Colors.HighlightedColor, image.DrawColor);
    }

    [Fact]
    public void Releasing_off_the_button_or_a_disabled_button_does_not_click()
    {
        var (ui, button, image) = Widget<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Down(ui.At(0, 0));
        // x = 400 is 300 past the right edge at 100, so the press began on the button but the
        // release lands outside it.
        ui.Up(ui.At(400, 0));
        Assert.Equal(0, clicks);

        button.Interactable = false;
        // No frame runs between the assignment and this check, so setting Interactable has to
        // update the tint at once.
        Assert.Equal(button.Colors.DisabledColor, image.DrawColor);
        ui.Click(ui.At(0, 0));
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_listener_that_throws_does_not_stop_the_others()
    {
        var (ui, button, _) = Widget<Button>();
        int after = 0;
        // The throwing listener is registered first, so the counter can only rise if its exception
        // is held back from the rest of the list.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => after++);
        ui.Click(ui.At(0, 0));
        Assert.Equal(1, after);
        button.OnClick.RemoveAllListeners();
        ui.Click(ui.At(0, 0));
        Assert.Equal(1, after);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_mark()
    {
        var (ui, toggle, _) = Widget<Toggle>();
        // The mark lies under the click point as a child of the toggle, so the clicks below must
        // still flip its parent.
        var mark = UiScene.Node("Check", toggle.Transform, 0, 0, 20, 20).AddComponent<UIImage>();
        toggle.Graphic = mark;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        ui.Click(ui.At(0, 0));
        ui.Click(ui.At(0, 0));
        Assert.Equal(new[] { true, false }, seen);
        // Two clicks bring the toggle from off to on and back to off, which leaves the mark fully
        // transparent.
        Assert.Equal(0, mark.DrawColor.A);
        // State and mark change together, but no event is raised: the list stays at two entries
        // while the alpha goes to 255.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal(2, seen.Count);
        Assert.Equal(255, mark.DrawColor.A);
    }

    /// <summary>
    /// The first array is the state after the second click on the first toggle and the second array
    /// the state after the first click, so the columns are in the reverse of the order in which
    /// they are checked.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { true, false, false }, new[] { true, false, false })] // clicking the one that is on keeps it on
    [InlineData(true, new[] { false, false, false }, new[] { true, false, false })]  // with switch-off allowed it goes off
    public void A_toggle_group_keeps_at_most_one_on(bool allowSwitchOff, bool[] afterSecondClickOnFirst, bool[] afterFirstClick)
    {
        var ui = new UiScene();
        var group = ui.Node("Group", 0, 0, 600, 100).AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var toggles = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            // Centres fall at -200, 0 and 200 with a width of 100, so clicks at x = 200 and x =
            // -200 hit the middle of the third and first toggles.
            var o = UiScene.Node("T" + i, group.Transform, -200 + 200 * i, 0, 100, 100);
            o.AddComponent<UIImage>();
            toggles[i] = o.AddComponent<Toggle>();
            // Joining the group before the first frame lets the group settle its starting state
            // with its members known.
            toggles[i].Group = group;
        }
        ui.Frame();
        if (!allowSwitchOff) Assert.True(toggles[0].IsOn); // a group that cannot be empty starts with its first on
        ui.Click(ui.At(200, 0));
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        // Turning the first on must also turn the third off, as the click on the third did to the
        // first.
        ui.Click(ui.At(-200, 0));
        Assert.Equal(afterFirstClick, toggles.Select(t => t.IsOn));
        ui.Click(ui.At(-200, 0));
        Assert.Equal(afterSecondClickOnFirst, toggles.Select(t => t.IsOn));
    }

    /// <summary>
    /// The slider is 200 by 100 around the origin. x = 50 is (50 + 100) / 200 = 0.75 of the way,
    /// giving 7.5 from the left or 2.5 from the right; x = 52 gives 7.6, rounded to 8. Going down,
    /// y = 25 is 0.25 from the top, so -1 + 0.25 * 2 = -0.5.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0f, 10f, false, 50f, 0f, 7.5f)]
    [InlineData(SliderDirection.RightToLeft, 0f, 10f, false, 50f, 0f, 2.5f)]
    [InlineData(SliderDirection.LeftToRight, 0f, 10f, true, 52f, 0f, 8f)]
    [InlineData(SliderDirection.BottomToTop, -1f, 1f, false, 0f, 50f, 1f)]    // past the end: clamped
    [InlineData(SliderDirection.TopToBottom, -1f, 1f, false, 0f, 25f, -0.5f)]
    public void Pressing_a_slider_sets_its_value_from_the_pointer(SliderDirection dir, float min, float max, bool whole, float x, float y, float expected)
    {
        var (ui, slider, _) = Widget<Slider>(200, 100);
        // The range and direction are set before the listener is added, so only the press can put
        // entries in the list.
        slider.Direction = dir; slider.MinValue = min; slider.MaxValue = max; slider.WholeNumbers = whole;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        ui.Down(ui.At(x, y));
        Assert.Equal(expected, slider.Value, 4);
        // One press gives exactly one notification, carrying the final clamped or rounded value.
        Assert.Equal(new[] { expected }, values);
    }

    [Fact]
    public void Dragging_a_slider_moves_its_value_and_its_fill()
    {
        var (ui, slider, _) = Widget<Slider>(200, 40);
        var area = UiScene.Node("Fill Area", slider.Transform, 0, 0, 200, 40).RectTransform!;
        // Anchors from zero to one with no size delta make the area take the slider's full 200 by
        // 40, so a fill fraction maps straight to a width.
        area.AnchorMin = Vector2.Zero; area.AnchorMax = Vector2.One; area.SizeDelta = Vector2.Zero;
        var fill = UiScene.Node("Fill", area, 0, 0, 0, 0).RectTransform!;
        fill.SizeDelta = Vector2.Zero;
        // The fill is kept out of pointer hits, so presses land on the slider's own image.
        fill.SceneObject.AddComponent<UIImage>().RaycastTarget = false;
        slider.FillRect = fill;
        ui.Down(ui.At(-100, 0));
        Assert.Equal(0f, slider.Value);
        ui.MoveTo(ui.At(-50, 0));   // no threshold: the first move drags
        // x = -50 is 50 px from the left edge at -100, and 50 / 200 = 0.25.
        Assert.Equal(0.25f, slider.Value, 4);
        // The pointer leaves the slider far to the right; the drag goes on and the value stops at
        // its maximum.
        ui.MoveTo(ui.At(300, 0));
        ui.Up(ui.At(300, 0));
        Assert.Equal(1f, slider.Value);
        // The fill follows the value through its anchors. With a zero size delta, a maximum anchor
        // of 1 gives the area's whole width of 200.
        Assert.Equal(new Vector2(1, 1), fill.AnchorMax);
        Assert.Equal(200f, fill.Rect.Width);
    }

    /// <summary>
    /// Builds a 300 by 40 field whose text and placeholder ignore the pointer, so clicks reach the
    /// field's image. Both are assigned before the first frame.
    /// </summary>
    private static (UiScene ui, InputField field, UIText text, UIText placeholder) Field()
    {
        var ui = new UiScene();
        var o = ui.Node("Field", 0, 0, 300, 40);
        o.AddComponent<UIImage>();
        var text = UiScene.Node("Text", o.Transform, 0, 0, 300, 40).AddComponent<UIText>();
        // The caret test counts on 10 px per character, which depends on this font size.
        text.FontSize = 20; text.RaycastTarget = false;
        var ph = UiScene.Node("Placeholder", o.Transform, 0, 0, 300, 40).AddComponent<UIText>();
        ph.Text = "输入名字"; ph.RaycastTarget = false;
        var field = o.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = ph;
        ui.Frame();
        return (ui, field, text, ph);
    }

    [Fact]
    public void An_input_field_takes_typing_and_editing_keys_while_focused()
    {
        var (ui, field, text, ph) = Field();
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        // Without focus the typed text is dropped and no change is reported.
        ui.Type("ignored");
        Assert.Equal("", field.Text);

        ui.Click(ui.At(0, 0));
        Assert.True(field.IsFocused);
        ui.Type("hello");
        ui.Type(" 世界");
        Assert.Equal("hello 世界", field.Text);
        Assert.Equal("hello 世界", text.Text);
        // The placeholder is hidden by a transparent colour as soon as there is text.
        Assert.Equal(0, ph.DrawColor.A);
        ui.Key(KeyCode.Backspace);
        Assert.Equal("hello 世", field.Text);
        ui.Key(KeyCode.Home);
        // Home put the caret at 0, so two steps with Shift held select "he".
        ui.Key(KeyCode.Right, KeyCode.LeftShift);
        ui.Key(KeyCode.Right, KeyCode.LeftShift);
        Assert.Equal("he", field.SelectedText);
        // Typing replaces the selection in one step: "hello 世" loses "he" and gains "J", so one
        // change is reported, not a removal and an insertion.
        ui.Type("J");
        Assert.Equal("Jllo 世", field.Text);
        // The caret stands after "J", so Delete takes the first "l" that follows it.
        ui.Key(KeyCode.Delete);
        Assert.Equal("Jlo 世", field.Text);
        // One entry per edit, not per character; moving the caret and selecting add none.
        Assert.Equal(new[] { "hello", "hello 世界", "hello 世", "Jllo 世", "Jlo 世" }, changes);
    }

    [Fact]
    public void Paste_respects_the_character_limit_and_drops_line_breaks()
    {
        var (ui, field, _, _) = Field();
        field.CharacterLimit = 8;
        // Of these 12 characters the line break goes first, leaving 11, which the limit cuts to 8.
        // Cutting first would leave only seven letters.
        ui.World.Input.ClipboardReader = () => "ab\ncdefghijk";
        ui.Click(ui.At(0, 0));
        ui.Key(KeyCode.V, KeyCode.LeftControl);
        Assert.Equal("abcdefgh", field.Text);
        ui.Type("z");
        Assert.Equal("abcdefgh", field.Text);
        // A full field refuses more text, but selecting it all makes room because the new text
        // replaces the old.
        ui.Key(KeyCode.A, KeyCode.LeftControl);
        ui.Type("z");
        Assert.Equal("z", field.Text);
    }

    [Theory]
    [InlineData("enter", "typed", true)]
    [InlineData("focus", "typed", true)]
    [InlineData("escape", "start", true)]
    public void Editing_ends_on_enter_focus_loss_or_escape(string how, string expectedText, bool ended)
    {
        var (ui, field, _, _) = Field();
        // Set before focus, this is the text that Escape must bring back.
        field.Text = "start";
        var ends = new List<string>();
        field.OnEndEdit.AddListener(ends.Add);
        ui.Click(ui.At(0, 0));
        ui.Key(KeyCode.A, KeyCode.LeftControl);
        ui.Type("typed");
        Assert.Empty(ends);
        switch (how)
        {
            case "enter": ui.Key(KeyCode.Enter); break;
            // y = 300 is well outside the 40 px high field, so the click takes the focus away.
            case "focus": ui.Click(ui.At(0, 300)); break;
            case "escape": ui.Key(KeyCode.Escape); break;
        }
        Assert.Equal(expectedText, field.Text);
        Assert.Equal(ended, ends.Count == 1);
        // Escape also reports the end of editing, with the restored text and not the abandoned
        // one.
        Assert.Equal(expectedText, ends.Single());
        Assert.False(field.IsFocused);
        ui.Type("more");
        Assert.Equal(expectedText, field.Text);
    }

    [Fact]
    public void Clicking_in_the_text_puts_the_caret_between_the_nearest_characters()
    {
        var (ui, field, _, _) = Field();
        field.Text = "abcdef";   // 10 px per character from the left edge at x = -150
        ui.Click(ui.At(0, 0));
        // The first click gives focus. This one is 31 px into the text, 3.1 characters, so the
        // nearest gap is 3, between "c" and "d".
        ui.Click(ui.At(-150 + 31, 0));
        Assert.Equal(3, field.CaretPosition);
        ui.Type("X");
        Assert.Equal("abcXdef", field.Text);
    }

    /// <summary>
    /// Builds the tree the dropdown opens from: Template, Viewport, Content, then one Item with a
    /// toggle and a label that stands for each option. The dropdown is added last, when its parts
    /// exist.
    /// </summary>
    private static (UiScene ui, Dropdown dropdown) MakeDropdown()
    {
        var ui = new UiScene();
        var o = ui.Node("Dropdown", 0, 100, 200, 40);
        o.AddComponent<UIImage>();
        var caption = UiScene.Node("Label", o.Transform, 0, 0, 200, 40).AddComponent<UIText>();
        caption.RaycastTarget = false;
        var template = UiScene.Node("Template", o.Transform, 0, -120, 200, 200);
        template.AddComponent<UIImage>();
        var viewport = UiScene.Node("Viewport", template.Transform, 0, 0, 200, 200);
        viewport.AddComponent<RectMask>();
        var content = UiScene.Node("Content", viewport.Transform, 0, 0, 200, 40).RectTransform!;
        // Anchored along the top edge with a top pivot, the content spans the parent's width and
        // grows downwards from a height of 40. The item below uses the same layout.
        content.AnchorMin = new(0, 1); content.AnchorMax = new(1, 1); content.Pivot = new(0.5f, 1); content.SizeDelta = new(0, 40);
        content.AnchoredPosition = Vector2.Zero;
        var item = UiScene.Node("Item", content, 0, 0, 200, 40).RectTransform!;
        item.AnchorMin = new(0, 1); item.AnchorMax = new(1, 1); item.Pivot = new(0.5f, 1); item.SizeDelta = new(0, 40);
        item.AnchoredPosition = Vector2.Zero;
        item.SceneObject.AddComponent<UIImage>();
        item.SceneObject.AddComponent<Toggle>();
        UiScene.Node("Item Label", item, 0, 0, 200, 40).AddComponent<UIText>().RaycastTarget = false;
        var dd = o.AddComponent<Dropdown>();
        dd.Template = template.RectTransform;
        dd.CaptionText = caption;
        dd.AddOptions(new[] { "简单", "Normal", "困难 Hard" });
        ui.Frame();
        return (ui, dd);
    }

    [Fact]
    public void A_dropdown_opens_a_list_of_its_options_and_reports_the_chosen_index()
    {
        var (ui, dd) = MakeDropdown();
        Assert.Equal("简单", dd.CaptionText!.Text);
        // The template was built active, so the dropdown itself has to hide it during set-up.
        Assert.False(dd.Template!.SceneObject.ActiveSelf);
        var chosen = new List<int>();
        dd.OnValueChanged.AddListener(chosen.Add);

        ui.Click(ui.At(0, 100));
        Assert.True(dd.IsExpanded);
        var labels = dd.List!.GetComponentsInChildren<UIText>().Select(t => t.Text).ToArray();
        // Exactly three labels means the template's own item is not left in the open list.
        Assert.Equal(new[] { "简单", "Normal", "困难 Hard" }, labels);

        // Items hang from their top edge (pivot at the top): aim at the middle of the third.
        var third = dd.List!.GetComponentsInChildren<Toggle>().Last();
        var thirdCentre = third.RectTransform.TransformPoint(Vector3.Zero);
        var at = RectTransformUtility.WorldToScreenPoint(null, thirdCentre + new Vector3(0, -20, 0));
        ui.Click(at);
        // The list is checked as closed only after another frame has run.
        ui.Frame();
        Assert.Equal(new[] { 2 }, chosen);
        Assert.Equal("困难 Hard", dd.CaptionText.Text);
        Assert.False(dd.IsExpanded);
    }

    [Fact]
    public void Clicking_outside_an_open_dropdown_closes_it_without_a_change()
    {
        var (ui, dd) = MakeDropdown();
        var chosen = new List<int>();
        dd.OnValueChanged.AddListener(chosen.Add);
        ui.Click(ui.At(0, 100));
        Assert.True(dd.IsExpanded);
        ui.Click(ui.At(500, -300));
        ui.Frame();
        Assert.False(dd.IsExpanded);
        Assert.Empty(chosen);
        // No object of this name may stay behind after closing.
        Assert.Null(ui.World.Find("Blocker"));
    }
}
