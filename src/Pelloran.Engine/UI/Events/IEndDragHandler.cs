namespace Pelloran.Engine;

/// <summary>Called when the button came up after a drag of this object.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
