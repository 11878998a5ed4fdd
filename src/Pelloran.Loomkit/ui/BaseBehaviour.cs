using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>The component a view forwards its control-map changes to.</summary>
public class BaseBehaviour : Component
{
    public virtual void UpdateControlBind() { }
}
