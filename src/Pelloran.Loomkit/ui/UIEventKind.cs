namespace Pelloran.Loomkit;

/// <summary>
/// The kinds of UI event a script binds with AddEvent; the numbers are the ids scripts pass (the
/// base script's UIEvent table names them). What each kind listens on is in <see cref="UIEventBindings"/>.
/// </summary>
public enum UIEventKind
{
    /// <summary>Button clicked: (control).</summary>
    Click = 1,

    /// <summary>Scroll view moved: (control, position).</summary>
    Scroll = 2,

    /// <summary>Toggle changed: (control, isOn).</summary>
    Toggle = 3,

    /// <summary>Slider changed: (control, value).</summary>
    Slider = 4,

    /// <summary>Registered only; the shell never calls it.</summary>
    Custom = 5,

    /// <summary>Registered only; called by DispatchEvent (a guide's press on a copied scroll button).</summary>
    Dispatch = 6,

    /// <summary>Input field editing ended: (control, text).</summary>
    EndEdit = 7,

    /// <summary>Input field text changed: (control, text).</summary>
    TextChanged = 8,

    /// <summary>Dropdown choice changed: (control, index).</summary>
    Dropdown = 9,
}
