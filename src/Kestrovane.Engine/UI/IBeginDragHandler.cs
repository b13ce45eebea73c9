namespace Kestrovane.Engine.UI;

/// <summary>Receives a call when a pointer pressed on it started moving.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
