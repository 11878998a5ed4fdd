using Pelloran.Bramble.Binding;

namespace Pelloran.Loomkit;

/// <summary>UI event kinds of AddEvent / RemoveEvent / DispatchEvent; the callback gets the control, then what is listed.</summary>
// What each kind listens on is in UIEventBindings; the numbers are the ids scripts pass.
[ScriptEnum("UIEvent")]
public enum UIEventKind
{
    /// <summary>button clicked: (control)</summary>
    Click = 1,

    /// <summary>scroll view moved: (control, position: Vector2)</summary>
    Scroll = 2,

    /// <summary>toggle changed: (control, isOn: boolean)</summary>
    Toggle = 3,

    /// <summary>slider changed: (control, value: number)</summary>
    Slider = 4,

    /// <summary>registered only; never called by the shell</summary>
    Custom = 5,

    /// <summary>registered only; called by DispatchEvent (the guide's press): (control)</summary>
    Dispatch = 6,

    /// <summary>input field editing ended: (control, text: string)</summary>
    EndEdit = 7,

    /// <summary>input field text changed: (control, text: string)</summary>
    TextChanged = 8,

    /// <summary>dropdown choice changed: (control, index: integer)</summary>
    Dropdown = 9,
}
