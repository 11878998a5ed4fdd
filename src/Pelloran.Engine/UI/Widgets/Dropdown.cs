/*
 * Keeps an index into a list of options, shows that option in a caption and, on a click, lets the
 * user pick another. Value and the item toggles go through Set, which clamps the index, updates
 * the caption and then raises the event. Show puts a blocker and a copy of the template under the
 * root canvas; Hide destroys both. Code that edits Options directly must call RefreshShownValue
 * afterwards, as a plain list reports no changes.
 */
using System.Numerics;

namespace Pelloran.Engine;

/// <summary>
/// A button showing the chosen option; a click opens a list built from <see cref="Template"/> (an
/// inactive child holding one <see cref="Toggle"/> item with a text), one item per option, over a
/// screen-wide blocker. Choosing an item, or clicking the blocker, closes the list.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    public RectTransform? Template;
    public UIText? CaptionText;
    public UIImage? CaptionImage;
    public List<DropdownOption> Options = new();
    private int _value;

    [field: NonSerialized] public UIEvent<int> OnValueChanged { get; } = new();

    [NonSerialized] private SceneObject? _list, _blocker;

    public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    public bool IsExpanded => _list.IsAlive();

    /// <summary>The open list, while it is open.</summary>
    public SceneObject? List => IsExpanded ? _list : null;

    public void SetValueWithoutNotify(int value) => Set(value, false);

    private void Set(int value, bool notify)
    {
        // Fill Options before setting a value: with three options 7 is stored as 2, but with none
        // it is stored as 0.
        value = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        // An unchanged index raises no event, but its option may have been edited, so the caption
        // is still refreshed.
        if (value == _value) { RefreshShownValue(); return; }
        _value = value;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(_value);
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) Options.Add(new DropdownOption(t));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        // Options may have shrunk since the index was stored: with _value 4 and two options left,
        // option 1 is shown while _value stays 4.
        var option = Options.Count > 0 ? Options[Math.Clamp(_value, 0, Options.Count - 1)] : null;
        if (CaptionText.IsAlive()) CaptionText.Text = option?.Text ?? "";
        if (CaptionImage.IsAlive())
        {
            CaptionImage.Sprite = option?.Image;
            // Without a sprite the image would draw a plain coloured rectangle, so it is switched
            // off.
            CaptionImage.Enabled = option?.Image != null;
        }
    }

    protected internal override void Start()
    {
        if (Template.IsAlive()) Template.SceneObject.SetActive(false);
        RefreshShownValue();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != 0 || !IsActiveAndEnabled || !IsInteractable()) return;
        Show();
    }

    public void Show()
    {
        if (IsExpanded || !Template.IsAlive() || !IsActiveAndEnabled) return;
        var root = SceneObject.GetComponentInParent<Canvas>()?.RootCanvas.SceneObject.RectTransform;
        if (root == null) return;

        var blocker = SceneObject.CreateChild("Blocker", root, rectTransform: true);
        var brt = blocker.RectTransform!;
        brt.AnchorMin = Vector2.Zero; brt.AnchorMax = Vector2.One; brt.SizeDelta = Vector2.Zero; brt.AnchoredPosition = Vector2.Zero;
        blocker.AddComponent<UIImage>().Color = Color.Clear;
        blocker.AddComponent<Button>().OnClick.AddListener(Hide);
        _blocker = blocker;

        // Built under the dropdown, so the template's placement holds, then lifted to the canvas to draw on top.
        var list = SceneObject.Instantiate(Template.SceneObject, Transform);
        list.Name = "Dropdown List";
        var lrt = list.RectTransform!;
        // Size and pivot are read before the anchors change, because SizeDelta equals the size
        // only when both anchors meet in one point.
        var size = lrt.Rect.Size;
        var pivotWorld = lrt.Position;
        lrt.SetParent(root, true);
        lrt.AnchorMin = lrt.AnchorMax = new Vector2(0.5f, 0.5f);
        lrt.SizeDelta = size;
        var local = root.InverseTransformPoint(pivotWorld);
        // The anchor is the root's centre, so the offset counts from there: a pivot at (500, 200)
        // in a root centred on (400, 300) gives (100, -100).
        lrt.AnchoredPosition = new Vector2(local.X, local.Y) - root.Rect.Center;
        list.SetActive(true);
        _list = list;

        var item = list.GetComponentInChildren<Toggle>(includeInactive: true);
        if (item == null) return;
        var itemObj = item.SceneObject;
        var itemRt = itemObj.RectTransform!;
        var content = itemRt.Parent as RectTransform;
        float itemHeight = itemRt.Rect.Height;
        itemObj.SetActive(false);
        for (int i = 0; i < Options.Count; i++)
        {
            // The closure needs its own variable: the loop's i is shared, and by the time of a
            // click it would equal Options.Count for every item.
            int index = i;
            var copy = SceneObject.Instantiate(itemObj, content);
            copy.Name = $"Item {i}: {Options[i].Text}";
            copy.RectTransform!.AnchoredPosition = itemRt.AnchoredPosition - new Vector2(0, i * itemHeight);
            var label = copy.GetComponentInChildren<UIText>(includeInactive: true);
            if (label != null) label.Text = Options[i].Text;
            var toggle = copy.GetComponent<Toggle>()!;
            toggle.SetIsOnWithoutNotify(i == _value);
            // The toggle's new state is ignored, so clicking the item already chosen also closes
            // the list, and Set then raises no event.
            toggle.OnValueChanged.AddListener(_ => { Value = index; Hide(); });
            copy.SetActive(true);
        }
        if (content != null && content.SceneObject.GetComponent<LayoutGroup>() == null)
            content.SetSizeWithCurrentAnchors(false, MathF.Max(itemHeight, Options.Count * itemHeight));
    }

    public void Hide()
    {
        if (_list.IsAlive()) SceneObject.Destroy(_list);
        if (_blocker.IsAlive()) SceneObject.Destroy(_blocker);
        // Cleared at once, so that Show can open a new list however late the destruction takes
        // effect.
        _list = _blocker = null;
    }

    protected internal override void OnDisable()
    {
        // The list hangs under the root canvas, not under this object, so it would otherwise stay
        // open.
        Hide();
        base.OnDisable();
    }

    protected internal override void CopyStateTo(Component target, Func<object?, object?> map)
    {
        base.CopyStateTo(target, map);
        // Each copy owns its options.
        ((Dropdown)target).Options = Options.Select(o => new DropdownOption(o.Text, o.Image)).ToList();
    }
}
