using System.Numerics;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.UI;

/// <summary>
/// One pointer's event: its id, button, positions in screen pixels (bottom-left origin), the objects it
/// pressed and drags. Handlers may also be called with a fresh instance carrying only an id.
/// </summary>
public sealed class PointerEventData
{
    public int PointerId { get; set; }

    public PointerButton Button { get; set; }

    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous frame, in pixels.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    /// <summary>The camera of the canvas the press landed on; null for overlay canvases.</summary>
    public IUICamera? PressEventCamera { get; set; }

    /// <summary>The object that handled the press (down or click handler), if any.</summary>
    public GameObject? PointerPress { get; set; }

    /// <summary>The graphic's object the press landed on, handler or not.</summary>
    public GameObject? RawPointerPress { get; set; }

    /// <summary>The object that receives this pointer's drag events.</summary>
    public GameObject? PointerDrag { get; set; }

    /// <summary>The topmost target under the pointer when the event was raised.</summary>
    public GameObject? PointerCurrentRaycast { get; set; }

    public bool Dragging { get; set; }

    public bool EligibleForClick { get; set; }

    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal bool IsDown { get; set; }

    internal bool SeenThisFrame { get; set; }

    internal void ResetUsed() => Used = false;
}
