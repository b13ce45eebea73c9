namespace Kestrovane.Engine.UI;

/// <summary>Receives a call when a pointer dragging it moved.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
