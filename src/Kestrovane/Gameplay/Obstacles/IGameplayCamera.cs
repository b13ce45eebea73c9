using Kestrovane.Engine.Rendering;

namespace Kestrovane.Gameplay.Obstacles;

/// <summary>
/// What obstacles and pickups need of the flight camera above them: the gameplay view they place and test
/// visibility against (the pose the game shows without the player's look-around), and the shake of a hit.
/// Implemented by the camera; taken from the main camera's object once when a manager starts.
/// </summary>
public interface IGameplayCamera
{
    /// <summary>The gameplay view; null or destroyed when there is none.</summary>
    Camera? GameplayProjection { get; }

    /// <summary>Starts a shake of <paramref name="amplitude"/> world units for <paramref name="duration"/> seconds.</summary>
    void PlayImpactShake(float amplitude, float duration);
}
