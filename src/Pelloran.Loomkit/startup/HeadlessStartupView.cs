using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>
/// A start-up screen that draws nothing: it keeps what would be shown (every status line in order,
/// the progress, the alert and its buttons) and lets a caller press the alert's buttons.
/// </summary>
public sealed class HeadlessStartupView : IStartupView
{
    private string _tip = "";
    private Action? _ok;
    private Action? _cancel;

    /// <summary>Every status line set, in order (repeats included).</summary>
    public List<string> Tips { get; } = new();

    /// <summary>Every alert text shown, in order.</summary>
    public List<string> Alerts { get; } = new();

    /// <summary>Addresses opened in the browser.</summary>
    public List<string> OpenedUrls { get; } = new();

    public bool IsSetUp { get; private set; }

    public Sprite? Background { get; private set; }

    /// <summary>True while the alert is shown.</summary>
    public bool AlertVisible { get; private set; }

    /// <summary>How many alert dialogs were made: the first alert makes one, later ones reuse it.</summary>
    public int AlertInstances { get; private set; }

    public bool HasConfirm => AlertVisible && _ok != null;

    public bool HasCancel => AlertVisible && _cancel != null;

    public string Tip
    {
        get => _tip;
        set
        {
            _tip = value;
            Tips.Add(value);
        }
    }

    public float Process { get; set; }

    public bool ProcessVisible { get; set; }

    public void Setup(SceneObject? canvas)
    {
        IsSetUp = true;
        _tip = "";
        Process = 0;
        ProcessVisible = false;
    }

    public void SetBackground(Sprite? logo) => Background = logo;

    public void Alert(ObjectTemplate? template, string txt, Action? okCallback, Action? cancelCallback)
    {
        if (AlertInstances == 0) AlertInstances = 1;
        Alerts.Add(txt);
        _ok = okCallback;
        _cancel = cancelCallback;
        AlertVisible = true;
    }

    /// <summary>Presses the confirm button; false when it is not shown.</summary>
    public bool PressConfirm() => Press(_ok);

    /// <summary>Presses the cancel button; false when it is not shown.</summary>
    public bool PressCancel() => Press(_cancel);

    public void OpenUrl(string url) => OpenedUrls.Add(url);

    private bool Press(Action? action)
    {
        if (!AlertVisible || action == null) return false;
        AlertVisible = false;
        action();
        return true;
    }
}
