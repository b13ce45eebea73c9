namespace Kestrovane.Gameplay.Rocket;

/// <summary>
/// The flight HUD's empty-tank retry as the rocket sees it. Implemented by the HUD and found in the scene by the
/// coasting steering, which must not push a rocket the retry is about to take back to the pad.
/// </summary>
public interface IFlightRetryTransition
{
    /// <summary>True from the player's retry until the flight restarts.</summary>
    bool IsRetryTransitionPending { get; }
}
