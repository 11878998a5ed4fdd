using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>The guide overlay's view: the scene's guide layer and what is placed in it.</summary>
public class BaseGuide : BaseView
{
    public BaseGuide(string id, SceneObject? go) : base(id, null, false, go) { }
}
