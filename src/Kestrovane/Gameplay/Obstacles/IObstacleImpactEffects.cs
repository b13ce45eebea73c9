using System.Numerics;

namespace Kestrovane.Gameplay.Obstacles;

/// <summary>The rocket's damage effects for an obstacle hit that lands, found on the rocket by the obstacle manager.</summary>
public interface IObstacleImpactEffects
{
    /// <summary>Shows a hit at <paramref name="contactPoint"/> (world space); <paramref name="outwardNormal"/> points out of the obstacle toward the rocket.</summary>
    void PlayObstacleImpact(Vector3 contactPoint, Vector3 outwardNormal);
}
