using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>A popup or system popup, stacked on its layer, optionally over a modal layer.</summary>
public class BasePopup : BaseView
{
    private bool _isModal;
    private bool _isClickExit;

    public BasePopup(string id, bool isModal, string[]? preloadList, bool isCache, bool isClickExit, SceneObject? go)
        : base(id, preloadList, isCache, go)
    {
        _isModal = isModal;
        _isClickExit = isClickExit;
    }

    public bool IsModal { get => _isModal; set => _isModal = value; }

    public bool IsClickExit { get => _isClickExit; set => _isClickExit = value; }
}
