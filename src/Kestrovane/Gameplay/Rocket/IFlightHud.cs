namespace Kestrovane.Gameplay.Rocket;

/// <summary>
/// What the flight's gameplay reads from the HUD above it: the altitude the player is shown, which the obstacle
/// field is laid out by, and whether a retry is on its way. Implemented by the HUD; found once when a flight
/// component starts.
/// </summary>
public interface IFlightHud : IFlightRetryTransition
{
    /// <summary>The altitude the HUD shows, logical meters.</summary>
    float CurrentAltitude { get; }
}
