namespace Kestrovane.Gameplay.Rocket;

/// <summary>
/// A component on the rocket that reshaped the body's inertia for presentation and puts the flight inertia back
/// when the engine first fires.
/// </summary>
public interface IFlightInertiaRestorer
{
    void RestoreFlightInertia();
}
