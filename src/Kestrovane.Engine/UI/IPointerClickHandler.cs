namespace Kestrovane.Engine.UI;

/// <summary>Receives a call when a pointer went down and up on it.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
