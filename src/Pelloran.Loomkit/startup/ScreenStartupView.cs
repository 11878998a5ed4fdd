using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>
/// The start-up screen drawn by the UI toolkit on the objects of the "Update" scene: the status
/// line is the text of "Txt_tips", the progress bar the slider "Slider", the logo the image of
/// "Img_background". The alert template is instantiated under "PopupLayer"; its buttons answer a
/// click inside their sprite.
/// </summary>
public sealed class ScreenStartupView : IStartupView
{
    private const string LogoBundle = "dongtai/loadingscene/logo";

    private SceneObject? _canvas;
    private UIText? _tip;
    private Slider? _slider;
    private UIImage? _image;
    private SceneObject? _alert;
    private Action? _ok;
    private Action? _cancel;

    public string Tip
    {
        get => _tip?.Text ?? "";
        set
        {
            if (_tip != null) _tip.Text = value;
        }
    }

    public float Process
    {
        get => _slider?.Value ?? 0;
        set => _slider?.SetValueWithoutNotify(value);
    }

    public bool ProcessVisible
    {
        get => _slider?.SceneObject.ActiveSelf ?? false;
        set => _slider?.SceneObject.SetActive(value);
    }

    public void Setup(SceneObject? canvas)
    {
        _canvas = canvas;
        // The backdrop is the clear colour: the alert's stand-in drawables are drawn before an
        // overlay canvas, so a full-screen canvas image would hide them.
        var world = canvas?.World;
        if (world != null) world.ClearColor = new Color(22, 30, 40);
        _tip = Find("Txt_tips")?.GetComponent<UIText>();
        _slider = Find("Slider")?.GetComponent<Slider>();
        _image = Find("Img_background")?.GetComponent<UIImage>();
        if (_slider != null) _slider.Interactable = false;
        Tip = "";
        Process = 0;
        ProcessVisible = false;
        SetBackground(FirstLogo());
    }

    // The start-up waits two seconds before it sets the logo; the player sees it from the first
    // frame all the same: the same sprite of the same bundle, charged to the same view, so the
    // later setting changes nothing on screen.
    private static Sprite? FirstLogo()
    {
        if (!ResourceManager.HasInstance) return null;
        try
        {
            var resources = ResourceManager.Instance;
            if (resources.LoadAssetBundle(StartupManagerEx.ViewId, LogoBundle) == null) return null;
            return resources.GetAsset(LogoBundle, "logo_sprite", null) as Sprite;
        }
        catch (Exception e)
        {
            DebugManager.Instance.LogWarning("StartupManagerEx Warning:" + e.Message);
            return null;
        }
    }

    public void SetBackground(Sprite? logo)
    {
        if (_image == null || logo == null) return;
        _image.Sprite = logo;
        _image.Color = Color.White;
    }

    public void Alert(ObjectTemplate? template, string txt, Action? okCallback, Action? cancelCallback)
    {
        if (!_alert.IsAlive())
        {
            var layer = Find("PopupLayer");
            if (template == null || layer == null)
            {
                DebugManager.Instance.LogWarning("Alert Warning:" + txt);
                return;
            }
            _alert = SceneManager.HasInstance
                ? SceneManager.Instance.AddChild(layer, template.Root)
                : SceneObject.Instantiate(template, layer.Transform);
            _alert.Name = template.Name;
            _alert.AddComponent<AlertClicks>().View = this;
        }
        _alert!.SetActive(true);
        _alert.Transform.Find("Btn_yes")?.SceneObject.SetActive(false);
        var text = _alert.Transform.Find("Txt_Fix_content")?.SceneObject.GetComponent<ScreenText>();
        if (text != null) text.Text = txt;
        _ok = okCallback;
        _cancel = cancelCallback;
        ConfirmButton?.SetActive(okCallback != null);
        CancelButton?.SetActive(cancelCallback != null);
    }

    public void OpenUrl(string url)
    {
        try
        {
            System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(url) { UseShellExecute = true })?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            DebugManager.Instance.LogWarning("OpenUrl Warning:" + url + "," + e.Message);
        }
    }

    private SceneObject? ConfirmButton => _alert?.Transform.Find("Pnl_button/Btn_confrim")?.SceneObject;

    private SceneObject? CancelButton => _alert?.Transform.Find("Pnl_button/Btn_cancel")?.SceneObject;

    // A click released inside a shown button hides the dialog, then runs that button's action.
    internal void Click(float x, float y)
    {
        if (Hit(ConfirmButton, x, y)) Press(_ok);
        else if (Hit(CancelButton, x, y)) Press(_cancel);
    }

    private void Press(Action? action)
    {
        if (action == null) return;
        _alert?.SetActive(false);
        action();
    }

    private static bool Hit(SceneObject? button, float x, float y)
    {
        if (button == null || !button.ActiveInHierarchy) return false;
        var sprite = button.GetComponent<ScreenSprite>();
        if (sprite == null) return false;
        var a = sprite.Area;
        return x >= a.X && x <= a.X + a.Width && y >= a.Y && y <= a.Y + a.Height;
    }

    private SceneObject? Find(string name) => _canvas?.Transform.Find(name)?.SceneObject;
}
