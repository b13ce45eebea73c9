namespace Kestrovane.Gameplay.Obstacles;

/// <summary>
/// Something on the rocket that may take a damaging obstacle hit in its place (the pickup shield). Asked only
/// for hits that would deal damage; true when it absorbed the hit.
/// </summary>
public interface IObstacleHitAbsorber
{
    bool AbsorbObstacleHit();
}
