using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>A window of a scene's UI layer.</summary>
public class BaseUI : BaseView
{
    public BaseUI(string id, SceneObject? go) : base(id, null, true, go) { }
}
