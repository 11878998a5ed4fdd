namespace Pelloran.Engine;

/// <summary>Called when the primary button goes down over this object.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
