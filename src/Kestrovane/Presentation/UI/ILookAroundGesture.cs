namespace Kestrovane.Presentation.UI;

/// <summary>
/// The camera's look-around as the tutorial sees it: a hint waits while the player drags the view or it swings back.
/// The camera implements it, so the UI names nothing of the camera.
/// </summary>
public interface ILookAroundGesture
{
    /// <summary>True while a look drag holds the view or the view returns from one.</summary>
    bool IsInspectionGestureActive { get; }
}
