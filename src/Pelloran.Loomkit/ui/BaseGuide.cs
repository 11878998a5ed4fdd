using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>
/// The guide overlay's view: a dark layer that catches every click, an exact copy of the one
/// control the player may press placed above it (its clicks reach scripts as the original's), and
/// a coloured layer for fades.
/// </summary>
public class BaseGuide : BaseView
{
    private SceneObject? _modalLayer;
    private SceneObject? _transitionLayer;
    private SceneObject? _copyTarget;
    private SceneObject? _copiedFrom;
    private ClickDelegate? _clickDelegate;

    /// <summary>What a click on the dark layer calls.</summary>
    public delegate void ClickDelegate();

    public BaseGuide(string id, SceneObject? go) : base(id, null, false, go) { }

    internal SceneObject? ModalLayer => _modalLayer;
    internal SceneObject? TransitionLayer => _transitionLayer;
    internal SceneObject? CopyTarget => _copyTarget;

    /// <summary>The screen in UI units: the root canvas's size, else the design size.</summary>
    private Vector2 ScreenSize()
    {
        var canvas = UiRoot?.GetComponentInParent<Canvas>()?.RootCanvas;
        if (canvas != null)
        {
            var r = canvas.RectTransform.Rect;
            // A canvas without a positive width and height would give an invisible layer, so the
            // design size is used instead.
            if (r.Width > 0 && r.Height > 0) return new Vector2(r.Width, r.Height);
        }
        return new Vector2(AppConst.DesignWidth > 0 ? AppConst.DesignWidth : 1334, AppConst.DesignHeight > 0 ? AppConst.DesignHeight : 750);
    }

    private SceneObject Layer(string name, Color color, bool catchesClicks)
    {
        // The window may change shape while the guide is up: a follower keeps it laid out.
        if (UiRoot.IsAlive() && UiRoot.GetComponent<GuideFollower>() == null) UiRoot.AddComponent<GuideFollower>().Guide = this;
        var layer = new SceneObject(name, rectTransform: true);
        layer.Transform.SetParent(UiRoot?.Transform, false);
        layer.RectTransform!.SizeDelta = ScreenSize();
        var image = layer.AddComponent<RawImage>();
        image.Color = color;
        image.RaycastTarget = catchesClicks;
        return layer;
    }

    public void ShowModal(float alpha = 0.5f)
    {
        // Clamping comes before the cast so that an alpha outside 0 to 1 cannot wrap around in the
        // byte; 0.5 gives 127.5, which rounds to 128.
        var color = new Color(0, 0, 0, (byte)Math.Clamp(MathF.Round(alpha * 255), 0, 255));
        if (!_modalLayer.IsAlive())
        {
            _modalLayer = Layer("ModalLayer", color, true);
            // The listener is added once, with the layer, and reads the delegate at click time.
            // setClickDelegate may therefore be called before or after this, and showing the layer
            // again does not stack up calls.
            _modalLayer.AddComponent<Button>().OnClick.AddListener(() =>
            {
                try { _clickDelegate?.Invoke(); }
                catch (Exception e) { DebugManager.Instance.LogError("BaseGuide Error:" + e.Message); }
            });
            return;
        }
        _modalLayer.GetComponent<RawImage>()!.Color = color;
        _modalLayer.SetActive(true);
    }

    public void HideModal()
    {
        if (_modalLayer.IsAlive()) _modalLayer.SetActive(false);
    }

    public SceneObject ShowTransition(Color color)
    {
        if (!_transitionLayer.IsAlive())
        {
            // This layer does not catch clicks, so a fade leaves the controls beneath it usable.
            _transitionLayer = Layer("TransitionLayer", color, false);
        }
        else
        {
            _transitionLayer.SetActive(true);
            _transitionLayer.GetComponent<RawImage>()!.Color = color;
        }
        // Without a modal layer there is nothing to put under the rest.
        if (_modalLayer.IsAlive()) _modalLayer.Transform.SetAsFirstSibling();
        return _transitionLayer;
    }

    public void HideTransition()
    {
        if (_transitionLayer.IsAlive()) _transitionLayer.SetActive(false);
    }

    public SceneObject? SetMaskTarget(string viewId, SceneObject? target)
    {
        if (!target.IsAlive())
        {
            DebugManager.Instance.LogWarning("SetMaskTarget Error:target is nil!");
            return null;
        }
        if (_copyTarget.IsAlive()) RemoveChild(_copyTarget);
        _copyTarget = null;
        if (!_modalLayer.IsAlive() || !_modalLayer.ActiveSelf) ShowModal(0.5f);

        var copy = SceneObject.Instantiate(target);
        copy.Name = target.Name;
        copy.Transform.SetParent(UiRoot?.Transform, false);
        copy.Transform.LocalRotation = target.Transform.LocalRotation;
        if (copy.RectTransform is { } to && target.RectTransform is { } from)
        {
            to.Pivot = from.Pivot;
            to.AnchorMax = from.AnchorMax;
            to.AnchorMin = from.AnchorMin;
            to.OffsetMin = from.OffsetMin;
            to.OffsetMax = from.OffsetMax;
            to.SizeDelta = from.SizeDelta;
        }
        PlaceOver(copy, target);
        _copiedFrom = target;

        int kind = UIEventBindings.Id(copy.Components.Any(c => c.GetType().Name == "ScrollRectButton") ? UIEventKind.Dispatch : UIEventKind.Click);
        var button = copy.GetComponent<Button>() ?? copy.AddComponent<Button>();
        var name = copy.Name;
        button.OnClick.AddListener(() => SceneManager.Instance.DispatchEvent(viewId, kind, name, null));
        _copyTarget = copy;
        return copy;
    }

    // World scales compared: the guide's root may itself sit under the scaled root canvas, so the
    // target's parent's own scale alone would count that canvas twice.
    private static void PlaceOver(SceneObject copy, SceneObject target)
    {
        copy.Transform.LocalScale = Ratio(target.Transform.LossyScale, copy.Transform.Parent?.LossyScale ?? Vector3.One);
        copy.Transform.Position = target.Transform.Position;
    }

    /// <summary>Sizes the layers to the screen and puts the copy back over its target (after a resize).</summary>
    internal void FollowScreen()
    {
        var size = ScreenSize();
        Fit(_modalLayer, size);
        Fit(_transitionLayer, size);
        if (_copyTarget.IsAlive() && _copiedFrom.IsAlive()) PlaceOver(_copyTarget, _copiedFrom);
    }

    private static void Fit(SceneObject? layer, Vector2 size)
    {
        if (layer.IsAlive() && layer.RectTransform!.SizeDelta != size) layer.RectTransform.SizeDelta = size;
    }

    private static Vector3 Ratio(Vector3 a, Vector3 b) => new(Ratio(a.X, b.X), Ratio(a.Y, b.Y), Ratio(a.Z, b.Z));

    private static float Ratio(float a, float b) => b == 0 ? a : a / b;

    public void RemoveMasktarget()
    {
        if (_copyTarget.IsAlive()) SceneObject.Destroy(_copyTarget);
        _copyTarget = null;
        _copiedFrom = null;
    }

    public void setClickDelegate(ClickDelegate? callback) => _clickDelegate = callback;

    public override void Dispose()
    {
        _modalLayer = null;
        _transitionLayer = null;
        _copyTarget = null;
        _copiedFrom = null;
        _clickDelegate = null;
        base.Dispose();
    }
}
