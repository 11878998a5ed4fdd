namespace Pelloran.Engine;

/// <summary>Called once a frame while this object has the keyboard focus.</summary>
public interface IUpdateSelectedHandler
{
    void OnUpdateSelected(BaseEventData eventData);
}
