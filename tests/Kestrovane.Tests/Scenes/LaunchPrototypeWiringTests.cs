/*
 * Loads the flight scene with the obstacle and pickup managers registered and checks that lookups
 * by interface end at the expected concrete components. Each IsType assert fails on null as well
 * as on another type, so it covers both a missing and a wrong partner.
 */
using Kestrovane.Engine.Scenes;
using Kestrovane.Gameplay.Obstacles;
using Kestrovane.Gameplay.Pickups;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Scenes;
using Kestrovane.Tests.Gameplay.Rocket;

namespace Kestrovane.Tests.Scenes;

/// <summary>The flight scene's subsystems find each other through the seams they declare.</summary>
public class LaunchPrototypeWiringTests
{
    [Fact]
    public void TheTutorialSeesThePickupsAndTheObstaclesAndTheObstaclesSeeTheRocketsEffectsAndShield()
    {
        using var world = new FlightTestWorld();
        // Both hooks must be in place before the load, because they add their managers to the
        // flight as it is set up.
        ObstacleManager.Register();
        AirbornePickupManager.Register();
        try
        {
            world.Load(LaunchPrototypeScene.Build);
            world.Host.RunFrames(3);

            var pickups = GameObject.FindFirstObjectByType<ITutorialPickupSource>();
            Assert.IsType<AirbornePickupManager>(pickups);
            // The obstacles are reached through the pickup source, which is the path this check
            // covers.
            Assert.IsType<ObstacleManager>(pickups!.Encounters);

            var rocket = GameObject.Find(LaunchPrototypeScene.RocketName)!;
            Assert.IsType<RocketDamageVisuals>(rocket.GetComponentInChildren<IObstacleImpactEffects>(includeInactive: true));
            Assert.IsType<RocketPickupShield>(rocket.GetComponentInChildren<IObstacleHitAbsorber>(includeInactive: true));
        }
        finally
        {
            // Left registered, the hooks would add obstacles and pickups to every later test's flight.
            ObstacleManager.Unregister();
            AirbornePickupManager.Unregister();
        }
    }
}
