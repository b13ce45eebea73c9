namespace Kestrovane.Engine.UI;

/// <summary>Receives a call when a pointer dragging it was released.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
