using Kestrovane.Engine.Scenes;

namespace Kestrovane.Presentation.UI;

/// <summary>
/// The screen area a drag looks around with. The tutorial's engine and look pages outline its middle; the camera's
/// drag area implements it, so the UI names nothing of the camera.
/// </summary>
public interface ILookArea
{
    /// <summary>The area's transform: a rectangle on the flight's canvas.</summary>
    Transform Transform { get; }
}
