/*
 * Checks how a rocket's pickup shield deals with obstacle impacts, expiry and a crash, in a
 * PickupFlight flown up to player control. Rig prepares that flight, leaves one booster in the sky
 * and counts damage events. Hit resolves an impact by hand and returns what the encounter code
 * recorded, while Seconds lets the game clock run between impacts. The last test uses the flight
 * without a Rig and measures the shell against the rocket's capsule.
 */
using System.Numerics;
using Kestrovane.Engine.Timing;
using Kestrovane.Gameplay.Obstacles;
using Kestrovane.Tests.Gameplay.Obstacles;

namespace Kestrovane.Tests.Gameplay.Pickups;

public sealed class RocketPickupShieldTests
{
    private const int Booster = FlightEncounterSettings.BoosterType;

    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Raised before a hit is resolved, so repeated impacts on the one obstacle carry the
        /// numbers 1, 2, 3 and count as separate contacts.
        /// </summary>
        private int episode;

        public Rig(bool withShell = true)
        {
            Flight = new PickupFlight(withShell: withShell);
            Flight.Flight.Crash.ObstacleDamaged += () => DamageEvents++;
            Flight.Flight.FlyToPlayerControl();
            // An empty sky but for one booster far to the side: only the hits the test resolves happen.
            var rocket = Flight.Flight.Body.Position;
            Obstacle = ObstacleManagerTests.Present(Flight.Encounters.FindReady(Booster)!, ObstacleManagerTests.RunFieldEntry(altitude: 20000f), rocket + new Vector3(60f, 0f, 0f));
            Flight.ClearSky(keep: Obstacle);
        }

        public PickupFlight Flight { get; }

        public PrototypeObstacle Obstacle { get; }

        public int DamageEvents { get; private set; }

        /// <summary>
        /// Sends the rocket straight up at 100 into a surface facing down, a head-on hit. The
        /// velocity is set again on each call, because an earlier impact may have changed it.
        /// </summary>
        public ObstacleImpactEvent Hit()
        {
            var incoming = new Vector3(0f, 100f, 0f);
            Flight.Flight.Body.Velocity = incoming;
            Flight.Encounters.Impact(Obstacle, Obstacle.Generation, ++episode, Flight.Flight.Body.Position, new Vector3(0f, -1f, 0f), incoming, Vector3.Zero);
            return Flight.Encounters.LastImpact;
        }

        /// <summary>
        /// Rounds to the nearest whole number of frames, so the wait can differ from the request by
        /// up to half a step.
        /// </summary>
        public void Seconds(float seconds) => Flight.Frames((int)MathF.Round(seconds / (float)ObstacleFlight.Step));

        public void Dispose() => Flight.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_hits_half_a_second_apart_are_both_absorbed_and_a_later_one_lands(bool withShell)
    {
        using var rig = new Rig(withShell);
        var shield = rig.Flight.Shield;
        var health = rig.Flight.Flight.Crash.CurrentHealth;
        rig.Flight.Pickups.Collect(1);
        rig.Seconds(0.1f);
        Assert.True(shield.Active);
        // Without a shell, Visual may be null or inactive; the shield must absorb hits all the
        // same.
        Assert.Equal(withShell, shield.Visual is { ActiveSelf: true });

        var first = rig.Hit();
        rig.Seconds(0.5f);
        var second = rig.Hit();

        Assert.True(first.shielded && second.shielded);
        Assert.Equal((0f, 0f, 0f), (first.damage, second.damage, first.after.Y));
        Assert.Equal(health, rig.Flight.Flight.Crash.CurrentHealth);
        Assert.Equal(0, rig.DamageEvents);
        Assert.Equal(0f, rig.Flight.Flight.Camera.ShakeTimeRemaining);
        // One pickup covered both hits, and is used up after them.
        Assert.False(shield.Active);
        Assert.False(shield.Visual is { ActiveSelf: true });

        // The third hit comes 1.5 s after the second and 2 s after the first, so it lands
        // whichever of them the protection is counted from.
        rig.Seconds(1.5f);
        var third = rig.Hit();
        Assert.False(third.shielded);
        Assert.True(third.damage > 0f);
        Assert.Equal(1, rig.DamageEvents);
        Assert.Equal(health - third.damage, rig.Flight.Flight.Crash.CurrentHealth, 3);
    }

    [Fact]
    public void A_hit_more_than_a_second_after_an_absorption_lands()
    {
        using var rig = new Rig();
        rig.Flight.Pickups.Collect(1);
        Assert.True(rig.Hit().shielded);
        rig.Seconds(1.5f);
        Assert.False(rig.Hit().shielded);
    }

    [Fact]
    public void A_second_shield_at_nine_seconds_lasts_ten_seconds_from_then()
    {
        using var rig = new Rig();
        var shield = rig.Flight.Shield;
        shield.Activate();
        rig.Seconds(9f);
        Assert.True(shield.Active);
        shield.Activate();
        var second = Time.GameTime;
        Assert.Equal(second + 10f, shield.ExpiresAt, 4);
        // 18.5 s after the first activation, past the 10 s that one would have given; 0.6 s more
        // makes 10.1 s after the second, just past its end.
        rig.Seconds(9.5f);
        Assert.True(shield.Active);
        rig.Seconds(0.6f);
        Assert.False(shield.Active);
        Assert.False(shield.Visual!.ActiveSelf);
    }

    [Fact]
    public void A_crash_clears_the_shield_and_hides_the_shell()
    {
        using var rig = new Rig();
        var shield = rig.Flight.Shield;
        shield.Activate();
        rig.Seconds(0.1f);
        Assert.True(shield.Visual!.ActiveSelf);

        // Goes directly to the crash controller, so the active shield does not stop it.
        rig.Flight.Flight.Crash.ApplyObstacleDamage(10000f);
        rig.Seconds(0.1f);

        Assert.True(rig.Flight.Flight.Crash.IsCrashed);
        Assert.False(shield.Active);
        Assert.False(shield.AbsorbObstacleHit());
        Assert.False(shield.Visual.ActiveSelf);
        // Activating after the crash must have no effect either.
        shield.Activate();
        Assert.False(shield.Active);
    }

    [Fact]
    public void The_shell_hugs_the_capsule()
    {
        using var flight = new PickupFlight();
        var capsule = flight.Flight.Body.GetComponent<Kestrovane.Engine.Physics.CapsuleCollider>()!;
        var shell = flight.Shield.Visual!.Transform;
        Assert.Equal(capsule.Center, shell.LocalPosition);
        Assert.Equal(new Vector3(2.6f * capsule.Radius, 1.08f * capsule.Height, 2.6f * capsule.Radius), shell.LocalScale);
        var renderer = shell.GameObject.GetComponentInChildren<Kestrovane.Engine.Rendering.Renderer>(includeInactive: true)!;
        // A mesh one unit high and centred on its origin makes the scale above the real height:
        // 1.08 leaves 4% of the capsule's height over at either end.
        Assert.Equal(1f, renderer.LocalBounds.Size.Y, 3);
        Assert.Equal(Vector3.Zero, renderer.LocalBounds.Center);
    }
}
