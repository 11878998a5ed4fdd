namespace Pelloran.Engine;

/// <summary>Called when the button that went down over this object comes up (anywhere).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
