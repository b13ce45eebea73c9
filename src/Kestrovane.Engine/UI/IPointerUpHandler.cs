namespace Kestrovane.Engine.UI;

/// <summary>Receives a call when the pointer that went down on it was released (wherever it is now).</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
