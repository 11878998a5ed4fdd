namespace Pelloran.Engine;

/// <summary>Called when this object loses the keyboard focus.</summary>
public interface IDeselectHandler
{
    void OnDeselect(BaseEventData eventData);
}
