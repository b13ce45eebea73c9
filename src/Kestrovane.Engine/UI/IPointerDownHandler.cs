namespace Kestrovane.Engine.UI;

/// <summary>Receives a call when a pointer went down on it.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
