using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>
/// What the start-up screen shows: the status line, the progress bar, the background and the
/// alert. <see cref="StartupManagerEx"/> decides what to show; a view only shows it, so the same
/// screen logic runs drawn with the UI toolkit or headless in tests.
/// </summary>
public interface IStartupView
{
    /// <summary>Binds the screen under the root "Canvas" of the loaded "Update" scene; status empty, progress 0 and hidden.</summary>
    void Setup(SceneObject? canvas);

    /// <summary>The status line ("Txt_tips").</summary>
    string Tip { get; set; }

    /// <summary>The progress bar's value ("Slider"), 0 to 1.</summary>
    float Process { get; set; }

    /// <summary>Whether the progress bar is shown.</summary>
    bool ProcessVisible { get; set; }

    /// <summary>Sets the background picture ("Img_background"); null when the logo bundle could not be read.</summary>
    void SetBackground(Sprite? logo);

    /// <summary>
    /// Shows the alert with <paramref name="txt"/>. A button is shown only for a given action; pressing it
    /// hides the alert and then runs its action. A later alert replaces the earlier actions.
    /// <paramref name="template"/> is the alert's object template, null when its bundle could not be read.
    /// </summary>
    void Alert(ObjectTemplate? template, string txt, Action? okCallback, Action? cancelCallback);

    /// <summary>Opens an address in the system's browser.</summary>
    void OpenUrl(string url);
}
