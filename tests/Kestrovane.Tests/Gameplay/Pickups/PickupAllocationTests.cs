/*
 * Measures the bytes allocated on the test's thread while pickups are in play. The first test
 * compares two equal stretches of flight, one without pickups and one with ten cans, a shield
 * pickup and the shield, and wants the same total. The second calls the fuel spot search directly
 * and wants zero. Both do some work before measuring, so that one-off costs stay out of the
 * figures.
 */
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
        // The flight need not be free of allocation itself: this figure is what the later one must
        // equal.
        var baseline = Allocated(flight, 200);

        var pickups = flight.Pickups;
        var rocket = flight.Flight.Body.Position;
        for (var i = 0; i < 10; i++)
        {
            // The cans stand 300 to 327 units to the side, out of the rocket's way. Activating
            // each one takes it out of the available ones, so the next call yields another.
            pickups.AvailableFuel()!.Activate(rocket + new Vector3(300f + 3f * i, 0f, 0f));
        }

        flight.ShieldPickup.Activate(flight.RocketCenter + new Vector3(2.5f, 1.5f, 0f));
        flight.Shield.Activate();
        // The physics world grows its lists once for the new bodies (a few hundred bytes); steady flight follows.
        flight.Frames(130);
        var withPickups = Allocated(flight, 200);

        // Guards the measurement: had the pickup or the shield ended early, the 200 frames would
        // not have covered them.
        Assert.True(flight.ShieldPickup.GameObject.ActiveSelf && flight.Shield.Active);
        Assert.Equal(11, CountActive(pickups));
        Assert.Equal(baseline, withPickups);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Looking_for_a_fuel_cans_spot_allocates_nothing(bool spatial)
    {
        using var flight = new PickupFlight(fixedSpatialWorld: spatial, strongRocket: true);
        flight.ClimbTo(1600f);
        var pickups = flight.Pickups;

        // A can straight from the pool, never shown: the search tests spots for it many times a frame.
        var can = pickups.AvailableFuel()!;
        Assert.False(can.GameObject.ActiveSelf);
        flight.Flight.Body.Velocity = new Vector3(0f, 3f, 0f);
        flight.ClearSky();
        var found = 0;
        // The first search runs before the meter starts, so its one-off costs are not counted.
        found += pickups.TryFuelPosition(can, out _) ? 1 : 0;
        var before = AllocationMeter.Start();
        for (var i = 0; i < 50; i++)
        {
            found += pickups.TryFuelPosition(can, out _) ? 1 : 0;
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Refused searches could stop early and allocate nothing, which would prove little; at
        // least one try has to succeed.
        Assert.True(found > 0, "no spot was found: the search's full path went untried");
        Assert.Equal(0L, bytes);
    }

    /// <summary>
    /// Uses the thread's own counter, so the frames have to run on the calling thread.
    /// </summary>
    private static long Allocated(PickupFlight flight, int frames)
    {
        var before = AllocationMeter.Start();
        flight.Frames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// Ten cans and the shield pickup give 11.
    /// </summary>
    private static int CountActive(Kestrovane.Gameplay.Pickups.AirbornePickupManager pickups) =>
        pickups.TutorialFuelPickups.Count(c => c.GameObject.ActiveSelf) + (pickups.TutorialShieldPickup!.GameObject.ActiveSelf ? 1 : 0);
}
