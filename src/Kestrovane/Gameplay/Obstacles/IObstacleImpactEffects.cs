using System.Numerics;

namespace Kestrovane.Gameplay.Obstacles;

/// <summary>
/// The rocket's damage effects for an obstacle hit that lands, found on the rocket by the obstacle manager:
/// <paramref name="point"/> in world space, <paramref name="normal"/> pointing out of the obstacle toward the rocket.
/// </summary>
public interface IObstacleImpactEffects
{
    void PlayObstacleImpact(Vector3 point, Vector3 normal);
}
