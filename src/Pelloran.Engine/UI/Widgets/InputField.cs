/*
 * Edits one line of text held as a string plus two indices, the caret and the selection anchor.
 * OnSelect starts an edit, and Deactivate ends it on Escape, deselection or disabling. In between,
 * OnUpdateSelected turns each frame's input into caret moves or edits; edits pass through Replace
 * to SetText, which stores the text, refreshes the label and placeholder and then raises
 * OnValueChanged. DrawOverlay and IndexAt both measure with the label's own metrics, so the drawn
 * caret and the pointer agree with the visible characters.
 */
using System.Numerics;
using System.Text;

namespace Pelloran.Engine;

/// <summary>
/// A one-line text field. Pressing it takes the keyboard focus and puts the caret under the
/// pointer; dragging selects. While focused it takes typed text, Backspace, Delete, Left/Right
/// (with Shift to select), Home/End, Ctrl+A and Ctrl+V (the input's clipboard reader). Enter ends
/// editing and so does losing the focus; Escape ends it restoring the text it had when focused.
/// <see cref="OnValueChanged"/> follows every change of the text, <see cref="OnEndEdit"/> the end.
/// </summary>
public class InputField : Selectable, IUpdateSelectedHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IOverlayDrawer
{
    private string _text = "";
    public UIText? TextComponent;
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder;
    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit;
    public bool ReadOnly;
    public Color CaretColor = new(50, 50, 50);
    public Color SelectionColor = new(168, 206, 255, 192);
    /// <summary>Caret blinks per second; 0 keeps it on.</summary>
    public float CaretBlinkRate = 0.85f;

    [field: NonSerialized] public UIEvent<string> OnValueChanged { get; } = new();
    [field: NonSerialized] public UIEvent<string> OnEndEdit { get; } = new();

    [NonSerialized] private bool _focused;
    /// <summary>
    /// Both count the characters before them, from 0 to the text's length. The selection lies
    /// between them in either order, and equal values mean none: in "hello", anchor 4 and caret 1
    /// select "ell".
    /// </summary>
    [NonSerialized] private int _caret, _anchor;
    [NonSerialized] private string _original = "";
    [NonSerialized] private double _blinkStart;

    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    public bool IsFocused => _focused;
    public int CaretPosition { get => _caret; set { _caret = _anchor = Math.Clamp(value, 0, _text.Length); } }
    public int SelectionAnchor => _anchor;
    public string SelectedText => _text.Substring(Math.Min(_caret, _anchor), Math.Abs(_caret - _anchor));

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        // The limit also cuts text set from code: with a limit of 5, "abcdefg" becomes "abcde".
        // ReadOnly is not checked here, so it stops the user's edits but not the program's.
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == _text) return;
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
        Refresh();
        if (notify) OnValueChanged.Invoke(_text);
    }

    private void Refresh()
    {
        if (TextComponent.IsAlive()) TextComponent.Text = _text;
        if (Placeholder.IsAlive()) Placeholder.WidgetAlpha = _text.Length == 0 ? 1f : 0f;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // SetText skips the refresh when the text is unchanged, so a field that starts out empty
        // gets its placeholder shown here.
        Refresh();
    }

    protected internal override void OnDisable()
    {
        if (_focused) Deactivate(false);
        base.OnDisable();
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        // A second selection during an edit must not overwrite _original, or Escape would restore
        // half-edited text.
        if (ReadOnly || _focused || !IsInteractable()) return;
        _focused = true;
        _original = _text;
        _caret = _anchor = _text.Length;
        _blinkStart = SceneObject.World?.Time.UnscaledTime ?? 0;
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        if (_focused) Deactivate(false);
        base.OnDeselect(eventData);
    }

    private void Deactivate(bool restore)
    {
        // Cleared first, so that the OnDeselect that follows an Escape finds the edit already over
        // and OnEndEdit is raised once. When text is restored, OnValueChanged comes before
        // OnEndEdit.
        _focused = false;
        if (restore) SetText(_original, true);
        _anchor = _caret;
        OnEndEdit.Invoke(_text);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // The base runs first so that a selection it makes can start the edit; the caret then
        // moves from the end, where OnSelect puts it, to the pointer.
        base.OnPointerDown(eventData);
        if (eventData.Button != 0 || !_focused) return;
        _caret = _anchor = IndexAt(eventData.Position, eventData.PressEventCamera);
        _blinkStart = SceneObject.World?.Time.UnscaledTime ?? 0;
    }

    public virtual void OnBeginDrag(PointerEventData eventData) => OnDrag(eventData);

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_focused || eventData.Button != 0) return;
        // Only the caret follows the pointer; the anchor stays where the press put it, and that
        // makes the selection.
        _caret = IndexAt(eventData.Position, eventData.PressEventCamera);
    }

    public virtual void OnEndDrag(PointerEventData eventData) { }

    /// <summary>The caret index nearest to a screen point.</summary>
    private int IndexAt(Vector2 screen, Camera? cam)
    {
        var tc = TextComponent.OrNull();
        if (tc == null || _text.Length == 0) return _text.Length;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(tc.RectTransform, screen, cam, out var local)) return _text.Length;
        float x0 = LineStartX(tc);
        int best = 0;
        float bestDist = float.MaxValue;
        for (int i = 0; i <= _text.Length; i++)
        {
            // Each index is measured by the width of the text before it, and a tie keeps the lower
            // one. With characters 10 wide starting at 0, a point at 14 is 14, 4 and 6 away from
            // indices 0, 1 and 2, so 1 wins.
            float d = MathF.Abs(x0 + tc.LineWidth(_text[..i]) - local.X);
            if (d < bestDist) { bestDist = d; best = i; }
        }
        return best;
    }

    private float LineStartX(UIText tc)
    {
        var r = tc.RectTransform.Rect;
        // Must match the column rule in UIText.LineOrigin, or the caret drifts off the characters.
        // Centred text 40 wide in a rectangle 100 wide starts 30 from the left edge.
        float col = (int)tc.Alignment % 3 * 0.5f;
        return r.X + (r.Width - tc.LineWidth(_text)) * col;
    }

    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!_focused) return;
        var world = SceneObject.World;
        if (world == null) return;
        var input = world.Input;
        bool ctrl = input.GetKey(KeyCode.LeftControl) || input.GetKey(KeyCode.RightControl);
        bool shift = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
        bool moved = false;

        if (input.GetKeyDown(KeyCode.Escape)) { Deactivate(true); eventData.EventSystem.SetSelectedGameObject(null); return; }
        // Enter only drops the selection; OnDeselect then ends the edit and keeps the text.
        if (input.GetKeyDown(KeyCode.Enter)) { eventData.EventSystem.SetSelectedGameObject(null); return; }

        if (ctrl && input.GetKeyDown(KeyCode.A)) { _anchor = 0; _caret = _text.Length; moved = true; }
        if (ctrl && input.GetKeyDown(KeyCode.V) && input.ClipboardReader != null)
        {
            string pasted;
            try { pasted = input.ClipboardReader() ?? ""; }
            catch (Exception e) { EngineConsole.Warning($"clipboard could not be read: {e.Message}"); pasted = ""; }
            Insert(Filter(pasted));
        }
        if (input.GetKeyDown(KeyCode.Backspace))
        {
            // Replace puts the caret back where it was, so the new place is set after it: in "abc"
            // with the caret at 1, Replace leaves it at 1 and this moves it to 0.
            if (_caret != _anchor) DeleteSelection();
            else if (_caret > 0) { int at = _caret - 1; Replace(at, 1, ""); _caret = _anchor = at; }
        }
        if (input.GetKeyDown(KeyCode.Delete))
        {
            if (_caret != _anchor) DeleteSelection();
            else if (_caret < _text.Length) Replace(_caret, 1, "");
        }
        // Without Shift, an arrow key collapses a selection to its edge instead of stepping: from
        // anchor 1 and caret 4, Left goes to 1 and Right to 4.
        if (input.GetKeyDown(KeyCode.Left)) { Move(_caret != _anchor && !shift ? Math.Min(_caret, _anchor) : _caret - 1, shift); moved = true; }
        if (input.GetKeyDown(KeyCode.Right)) { Move(_caret != _anchor && !shift ? Math.Max(_caret, _anchor) : _caret + 1, shift); moved = true; }
        if (input.GetKeyDown(KeyCode.Home)) { Move(0, shift); moved = true; }
        if (input.GetKeyDown(KeyCode.End)) { Move(_text.Length, shift); moved = true; }

        var typed = input.TypedText;
        // Text typed with Ctrl held is ignored, so a shortcut does not also insert its letter.
        if (typed.Length > 0 && !ctrl) Insert(Filter(typed));
        if (moved) _blinkStart = world.Time.UnscaledTime;
    }

    /// <summary>One line: control characters (newlines, tabs) are dropped.</summary>
    private static string Filter(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (var c in s)
            if (c >= ' ' && c != '\u007f') sb.Append(c);
        return sb.ToString();
    }

    private void Move(int to, bool extend)
    {
        _caret = Math.Clamp(to, 0, _text.Length);
        if (!extend) _anchor = _caret;
    }

    private void DeleteSelection()
    {
        int start = Math.Min(_caret, _anchor), len = Math.Abs(_caret - _anchor);
        Replace(start, len, "");
        _caret = _anchor = start;
    }

    private void Insert(string s)
    {
        if (s.Length == 0 || ReadOnly) return;
        int start = Math.Min(_caret, _anchor), len = Math.Abs(_caret - _anchor);
        if (CharacterLimit > 0)
        {
            // The selected text will be replaced, so it counts as free room: with a limit of 5,
            // "abcde" and two characters selected, room is 2 and "xyz" is cut to "xy".
            int room = CharacterLimit - (_text.Length - len);
            if (room <= 0) return;
            if (s.Length > room) s = s[..room];
        }
        Replace(start, len, s);
        _caret = _anchor = start + s.Length;
    }

    private void Replace(int start, int length, string with)
    {
        if (ReadOnly) return;
        int caret = _caret, anchor = _anchor;
        // Removal and insertion go in as one text, so listeners hear of one change. They may
        // change the text again, which is why the saved indices are clamped to the length found
        // afterwards; callers wanting the caret elsewhere set it after this call.
        SetText(_text.Remove(start, length).Insert(start, with), true);
        _caret = Math.Min(caret, _text.Length); _anchor = Math.Min(anchor, _text.Length);
        _blinkStart = SceneObject.World?.Time.UnscaledTime ?? 0;
    }

    void IOverlayDrawer.DrawOverlay(UiDrawContext context)
    {
        var tc = TextComponent.OrNull();
        if (!_focused || tc == null || !tc.IsActiveAndEnabled) return;
        var r = tc.RectTransform.Rect;
        float x0 = LineStartX(tc);
        float row = (int)tc.Alignment / 3 * 0.5f;
        float top = r.YMax - (r.Height - tc.LineHeight) * row;
        float a = x0 + tc.LineWidth(_text[..Math.Min(_caret, _anchor)]);
        float b = x0 + tc.LineWidth(_text[..Math.Max(_caret, _anchor)]);
        if (_caret != _anchor)
        {
            // Local y points up, so the rectangle's lower edge is one line height below the top.
            context.Renderer.DrawRect(context.ToScreen(tc.RectTransform, new Rect(a, top - tc.LineHeight, b - a, tc.LineHeight)), SelectionColor);
            return;
        }
        double t = (SceneObject.World?.Time.UnscaledTime ?? 0) - _blinkStart;
        // The caret shows in the first half of each cycle, about 0.59 of 1.18 seconds at a rate of
        // 0.85. Moves and edits reset _blinkStart, so it is visible right after them.
        if (CaretBlinkRate > 0 && t * CaretBlinkRate % 1.0 >= 0.5) return;
        var caret = context.ToScreen(tc.RectTransform, new Rect(a, top - tc.LineHeight, 0, tc.LineHeight));
        // The caret has no width in layout units; one pixel is the least that shows, whatever the
        // canvas scale.
        context.Renderer.DrawRect(new Rect(caret.X, caret.Y, MathF.Max(1, caret.Width), caret.Height), CaretColor);
    }
}
