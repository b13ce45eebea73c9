using Kestrovane.Engine.Scenes;

namespace Kestrovane.Presentation;

/// <summary>
/// The flight scene's camera: follows the climbing rocket and publishes the gameplay view. Late in every
/// frame it runs the side view of the fixed spatial world or the classic offset follow.
/// </summary>
[UpdatePriority(20)]
public sealed partial class VerticalCameraFollow : Behaviour
{
    /// <summary>Whether the rocket is pinned against a side of the frame.</summary>
    public enum HorizontalEdgeState
    {
        Free = 0,
        Left = 1,
        Right = 2,
    }
}
