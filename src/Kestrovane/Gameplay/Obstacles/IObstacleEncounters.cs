namespace Kestrovane.Gameplay.Obstacles;

/// <summary>The obstacle manager as the pickups and the tutorial see it.</summary>
public interface IObstacleEncounters
{
    /// <summary>Obstacles currently placed in the flight, 0 or more.</summary>
    int ActiveObstacleCount { get; }
}
