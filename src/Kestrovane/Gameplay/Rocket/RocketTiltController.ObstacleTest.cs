using Kestrovane.Engine.Physics;

namespace Kestrovane.Gameplay.Rocket;

public sealed partial class RocketTiltController
{
    /// <summary>Whether <paramref name="collider"/> belongs to an obstacle: the one test every rocket component shares.</summary>
    internal static bool IsObstacleCollider(Collider collider) => IsObstacle(collider);
}
