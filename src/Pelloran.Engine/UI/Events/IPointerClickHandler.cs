namespace Pelloran.Engine;

/// <summary>Called when down and up over this object without a drag taking the press over.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
