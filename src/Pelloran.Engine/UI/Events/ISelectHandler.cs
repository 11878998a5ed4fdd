namespace Pelloran.Engine;

/// <summary>Called when this object takes the keyboard focus.</summary>
public interface ISelectHandler
{
    void OnSelect(BaseEventData eventData);
}
