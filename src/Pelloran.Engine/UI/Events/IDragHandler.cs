namespace Pelloran.Engine;

/// <summary>Called when the pointer moved during a drag of this object.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
