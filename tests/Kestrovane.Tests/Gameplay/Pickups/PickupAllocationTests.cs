using System.Numerics;

namespace Kestrovane.Tests.Gameplay.Pickups;

public sealed class PickupAllocationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ten_cans_a_shield_pickup_and_the_shield_allocate_nothing_in_steady_flight(bool spatial)
    {
        using var flight = new PickupFlight(fixedSpatialWorld: spatial, strongRocket: true);
        flight.Flight.FlyToPlayerControl();
        flight.Frames(100);

        // The field is frozen so that only the pickups change between the two measurements.
        flight.Encounters.Enabled = false;
        foreach (var obstacle in flight.Encounters.Pool)
        {
            if (obstacle.GameObject.ActiveSelf)
            {
                obstacle.Recycle();
            }
        }

        flight.Frames(30);
        var baseline = Allocated(flight, 200);

        var pickups = flight.Pickups;
        var rocket = flight.Flight.Body.Position;
        for (var i = 0; i < 10; i++)
        {
            pickups.AvailableFuel()!.Activate(rocket + new Vector3(300f + 3f * i, 0f, 0f));
        }

        flight.ShieldPickup.Activate(flight.RocketCenter + new Vector3(2.5f, 1.5f, 0f));
        flight.Shield.Activate();
        // The physics world grows its lists once for the new bodies (a few hundred bytes); steady flight follows.
        flight.Frames(130);
        var withPickups = Allocated(flight, 200);

        Assert.True(flight.ShieldPickup.GameObject.ActiveSelf && flight.Shield.Active);
        Assert.Equal(11, CountActive(pickups));
        Assert.Equal(baseline, withPickups);
    }

    private static long Allocated(PickupFlight flight, int frames)
    {
        var before = AllocationMeter.Start();
        flight.Frames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static int CountActive(Kestrovane.Gameplay.Pickups.AirbornePickupManager pickups) =>
        pickups.TutorialFuelPickups.Count(c => c.GameObject.ActiveSelf) + (pickups.TutorialShieldPickup!.GameObject.ActiveSelf ? 1 : 0);
}
