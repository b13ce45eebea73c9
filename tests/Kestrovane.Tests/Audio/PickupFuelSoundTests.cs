/*
 * Checks that collecting a fuel can is heard when it adds fuel and stays silent when the tank is
 * already full. It registers the obstacle and pickup managers, loads the flight through
 * FlightAudioRig, collects two cans directly and counts fuel starts in the log.
 */
using Kestrovane.Content;
using Kestrovane.Engine.Scenes;
using Kestrovane.Gameplay.Obstacles;
using Kestrovane.Gameplay.Pickups;

namespace Kestrovane.Tests.Audio;

public sealed class PickupFuelSoundTests
{
    // Each test runs on a runtime of its own; worlds it creates start from this one.
    public PickupFuelSoundTests() => TestRuntime.Ensure();

    [Fact]
    public void A_can_plays_the_fuel_sound_only_when_it_added_fuel()
    {
        // Registration comes before the rig, whose constructor loads the scene in which the pickup
        // manager is then looked up.
        ObstacleModels.Register();
        PickupModels.Register();
        ObstacleManager.Register();
        AirbornePickupManager.Register();
        try
        {
            using var rig = new FlightAudioRig();
            rig.Frames(2);
            var pickups = GameObject.FindFirstObjectByType<AirbornePickupManager>()!;
            var fuel = FlightAudioRig.Clips.fuel!.Name;

            pickups.Collect(AirbornePickup.FuelKind);
            rig.Frame();
            Assert.Equal(0, rig.Sounds.StartsOf(fuel));

            // Lowering the maximum during a restore of zero and then putting it back leaves room
            // in the tank, so the next can has fuel to add.
            var capacity = rig.Thrust.maxFuel;
            rig.Thrust.maxFuel = capacity * 0.5f;
            rig.Thrust.RestoreFuelFraction(0f);
            rig.Thrust.maxFuel = capacity;
            pickups.Collect(AirbornePickup.FuelKind);
            rig.Frame();
            Assert.Equal(1, rig.Sounds.StartsOf(fuel));
        }
        finally
        {
            // The registrations are not tied to the rig, so they are undone even when an assertion
            // fails.
            ObstacleManager.Unregister();
            AirbornePickupManager.Unregister();
        }
    }
}
