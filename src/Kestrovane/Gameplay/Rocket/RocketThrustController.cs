using Kestrovane.Engine.Scenes;

namespace Kestrovane.Gameplay.Rocket;

/// <summary>
/// The rocket's launch sequence, engine and fuel tank: counts down on the pad, lifts off by itself, then fires
/// while the player holds thrust, burning fuel, and applies every engine force the rocket receives.
/// </summary>
public sealed partial class RocketThrustController : Behaviour
{
    public const string ThrustActionPath = "Player/Thrust";
    public const float KilometersPerHourToMetersPerSecond = 0.2777777910f;

    public bool IsLaunchHeldForTutorial { get; private set; }

    public void ReleaseTutorialLaunchHold() => IsLaunchHeldForTutorial = false;
}
