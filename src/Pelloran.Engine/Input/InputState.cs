using System.Numerics;
using System.Text;

namespace Pelloran.Engine;

/// <summary>
/// The input of one frame. A backend (or a test) fills it between frames: call
/// <see cref="BeginFrame"/>, then report what happened; the loop reads it during the frame.
/// Positions are screen pixels, origin top-left, y down.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _down = new();
    private readonly HashSet<KeyCode> _up = new();
    private readonly bool[] _buttonHeld = new bool[3];
    private readonly bool[] _buttonDown = new bool[3];
    private readonly bool[] _buttonUp = new bool[3];
    private readonly List<ButtonEvent> _buttonEvents = new();
    private readonly List<Touch> _touches = new();
    private readonly StringBuilder _typed = new();

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public float ScrollDelta { get; private set; }
    public IReadOnlyList<Touch> Touches => _touches;
    /// <summary>
    /// This frame's presses and releases in order. A quick click can press and release within
    /// one frame, or click twice; the flags above only say that each happened.
    /// </summary>
    public IReadOnlyList<ButtonEvent> ButtonEvents => _buttonEvents;
    /// <summary>Text typed this frame (already composed characters).</summary>
    public string TypedText => _typed.ToString();
    /// <summary>Text the platform clipboard holds, when the backend offers one.</summary>
    public Func<string>? ClipboardReader { get; set; }

    /// <summary>Clears the per-frame edges; held keys and buttons stay held.</summary>
    public void BeginFrame()
    {
        _down.Clear(); _up.Clear();
        Array.Clear(_buttonDown); Array.Clear(_buttonUp);
        _buttonEvents.Clear();
        _touches.Clear(); _typed.Clear();
        PointerDelta = Vector2.Zero; ScrollDelta = 0;
    }

    public void SetPointer(Vector2 position)
    {
        PointerDelta += position - PointerPosition;
        PointerPosition = position;
    }

    public void PressButton(int button)
    {
        if (!_buttonHeld[button])
        {
            _buttonDown[button] = true;
            _buttonEvents.Add(new ButtonEvent(button, true, PointerPosition));
        }
        _buttonHeld[button] = true;
    }

    public void ReleaseButton(int button)
    {
        if (_buttonHeld[button])
        {
            _buttonUp[button] = true;
            _buttonEvents.Add(new ButtonEvent(button, false, PointerPosition));
        }
        _buttonHeld[button] = false;
    }

    public void PressKey(KeyCode key)
    {
        if (_held.Add(key)) _down.Add(key);
    }

    public void ReleaseKey(KeyCode key)
    {
        if (_held.Remove(key)) _up.Add(key);
    }

    public void AddTouch(Touch touch) => _touches.Add(touch);
    public void AddText(string text) => _typed.Append(text);
    public void AddScroll(float delta) => ScrollDelta += delta;

    /// <summary>Button 0 is the primary (left) button.</summary>
    public bool GetButton(int button) => _buttonHeld[button];
    public bool GetButtonDown(int button) => _buttonDown[button];
    public bool GetButtonUp(int button) => _buttonUp[button];
    public bool GetKey(KeyCode key) => _held.Contains(key);
    public bool GetKeyDown(KeyCode key) => _down.Contains(key);
    public bool GetKeyUp(KeyCode key) => _up.Contains(key);

    /// <summary>
    /// Takes this frame's press of <paramref name="key"/> for the caller: later readers in the frame
    /// (the game's back key, widgets) do not see it go down. The key still counts as held.
    /// </summary>
    public void ConsumeKeyDown(KeyCode key) => _down.Remove(key);
}
