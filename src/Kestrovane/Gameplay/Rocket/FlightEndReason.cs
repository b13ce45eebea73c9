namespace Kestrovane.Gameplay.Rocket;

/// <summary>Why the rocket became a wreck, as the crash result tells the player.</summary>
public enum FlightEndReason
{
    /// <summary>The rocket has not crashed.</summary>
    None = 0,

    /// <summary>Obstacle damage took the last health.</summary>
    DestroyedByHit = 1,

    /// <summary>A hard landing on the ground or the pad, with fuel left in the tank.</summary>
    CrashedIntoGround = 2,

    /// <summary>A hard landing after the tank had run dry: the coast back down ended the flight.</summary>
    OutOfFuel = 3,
}
