using System.Numerics;

namespace Pelloran.Engine;

/// <summary>
/// A pointer and keyboard driven by code instead of hands. What is done to it between two frames
/// is reported to an <see cref="InputState"/> at the next frame boundary, in order, as a window
/// reports what it received; held buttons and keys stay held until released. It must be the
/// state's only source (a host drops its window's devices while a device like this drives it).
/// </summary>
public sealed class SimulatedDevice
{
    private readonly List<Action<InputState>> _pending = new();
    private readonly HashSet<int> _buttons = new();
    private readonly HashSet<KeyCode> _keys = new();

    /// <summary>Where the pointer is, in screen pixels (origin top-left, y down).</summary>
    public Vector2 Pointer { get; private set; }

    public bool IsHeld(int button) => _buttons.Contains(button);
    public bool IsHeld(KeyCode key) => _keys.Contains(key);

    public void MovePointer(Vector2 position)
    {
        Pointer = position;
        _pending.Add(s => s.SetPointer(position));
    }

    public void Press(int button)
    {
        CheckButton(button);
        _buttons.Add(button);
        _pending.Add(s => s.PressButton(button));
    }

    public void Release(int button)
    {
        CheckButton(button);
        _buttons.Remove(button);
        _pending.Add(s => s.ReleaseButton(button));
    }

    public void Press(KeyCode key)
    {
        _keys.Add(key);
        _pending.Add(s => s.PressKey(key));
    }

    public void Release(KeyCode key)
    {
        _keys.Remove(key);
        _pending.Add(s => s.ReleaseKey(key));
    }

    public void Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _pending.Add(s => s.AddText(text));
    }

    public void Scroll(float delta) => _pending.Add(s => s.AddScroll(delta));

    /// <summary>Starts the input frame of <paramref name="state"/> and reports everything done since the last report.</summary>
    public void Report(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.BeginFrame();
        foreach (var report in _pending) report(state);
        _pending.Clear();
    }

    private static void CheckButton(int button)
    {
        if (button is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(button), $"button {button} is not 0 (primary), 1 or 2");
    }
}
