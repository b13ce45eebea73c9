namespace Kestrovane.Gameplay.Rocket;

/// <summary>The launch phases, run strictly forward: countdown, the liftoff message, the automatic burn, then the player's control.</summary>
public enum RocketLaunchState
{
    Countdown = 0,
    LiftoffMessage = 1,
    AutomaticLiftoff = 2,
    PlayerControl = 3,
}
