using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.UI;

/// <summary>
/// Forwards the pointer events its object receives (down, up, drag) to callbacks, for code that wants to
/// react to a graphic's pointers without a component of its own. A callback may be null.
/// </summary>
public sealed class PointerEventTrigger : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public event Action<PointerEventData>? PointerDown;

    public event Action<PointerEventData>? PointerUp;

    public event Action<PointerEventData>? Drag;

    /// <summary>The trigger already on <paramref name="gameObject"/>, else a new one added to it.</summary>
    public static PointerEventTrigger GetOrAdd(GameObject gameObject) =>
        gameObject.GetComponent<PointerEventTrigger>() ?? gameObject.AddComponent<PointerEventTrigger>();

    public void OnPointerDown(PointerEventData eventData) => PointerDown?.Invoke(eventData);

    public void OnPointerUp(PointerEventData eventData) => PointerUp?.Invoke(eventData);

    public void OnDrag(PointerEventData eventData) => Drag?.Invoke(eventData);
}
