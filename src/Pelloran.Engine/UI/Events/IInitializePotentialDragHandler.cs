namespace Pelloran.Engine;

/// <summary>Called when a press lands on this object, which may be dragged next.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
