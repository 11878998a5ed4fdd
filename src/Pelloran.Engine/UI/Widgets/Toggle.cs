/*
 * Holds an on/off state that a group may overrule. Clicks and code both reach Set, which stores
 * the state, settles it with the group, updates the mark and then raises the event; enabling and
 * disabling joins and leaves the group.
 */
namespace Pelloran.Engine;

/// <summary>An on/off switch flipped by a click; its <see cref="Graphic"/> (the mark) shows while it is on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    /// <summary>The mark shown while on.</summary>
    public Graphic? Graphic;

    [field: NonSerialized] public UIEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            // An inactive toggle is not registered here; OnEnable does that later.
            if (IsActiveAndEnabled && value != null)
            {
                value.Register(this);
                if (_isOn) value.NotifyToggleOn(this);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // Stored before the group is asked: AnyTogglesOn must not count a toggle that is going
        // off, and must find this one on while NotifyToggleOn turns the others off, or the last of
        // them would refuse.
        _isOn = value;
        var g = _group.OrNull();
        if (g != null && g.IsActiveAndEnabled && IsActiveAndEnabled)
        {
            if (_isOn) g.NotifyToggleOn(this, notify);
            else if (!g.AllowSwitchOff && !g.AnyTogglesOn())
            {
                // The last toggle on in a group that cannot be emptied stays on.
                _isOn = true;
                return;
            }
        }
        ShowMark();
        // Comes after the group has settled, so a handler sees the other toggles already off.
        if (notify) OnValueChanged.Invoke(_isOn);
    }

    private void ShowMark()
    {
        if (Graphic.IsAlive()) Graphic.WidgetAlpha = _isOn ? 1f : 0f;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _group.OrNull()?.Register(this);
        ShowMark();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _group.OrNull()?.Unregister(this);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != 0 || !IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !IsOn;
    }
}
