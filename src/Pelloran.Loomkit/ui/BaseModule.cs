using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>A module: a view placed under a parent its caller chooses.</summary>
public class BaseModule : BaseView
{
    public BaseModule(string id, SceneObject? go) : base(id, null, false, go) { }
}
