namespace Kestrovane.Gameplay.Obstacles;

public sealed partial class ObstacleFieldLayout
{
    /// <summary>How a presented obstacle moves: sway, bob and roll amplitudes differ by motion.</summary>
    public enum Motion
    {
        Floating = 0,
        Drifting = 1,
        Tumbling = 2,
    }
}
