/*
 * Checks how RocketDamageVisuals turns health, crashes and impacts into a damage state, smoke,
 * sparks, debris and dust. Most tests start a LaunchPrototypeSceneFlight, fetch the component
 * through Damage, change health through flight.Crash and then run a frame, because the state and
 * its effects are read only after the component has updated. Impact sparks are the exception:
 * PlayObstacleImpact emits at once. Particle counts depend on the frames run so far, so the order
 * of damage, frames and Clear calls matters in each test.
 */
using System.Numerics;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Timing;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Tests.Scenes;
using State = Kestrovane.Gameplay.Rocket.RocketDamageVisuals.DamageVisualState;

namespace Kestrovane.Tests.Gameplay.Rocket;

public class RocketDamageVisualsTests
{
    /// <summary>
    /// The rows sit on both sides of each bound: 0.71 is healthy and 0.7 medium, 0.4 is medium and
    /// 0.39 serious. Zero health counts as crashed without the flag, and the flag wins over health
    /// of 0.8.
    /// </summary>
    [Theory]
    [InlineData(false, 100f, 1f, State.Healthy)]
    [InlineData(false, 71f, 0.71f, State.Healthy)]
    [InlineData(false, 70f, 0.7f, State.Medium)]
    [InlineData(false, 40f, 0.4f, State.Medium)]
    [InlineData(false, 39f, 0.39f, State.Serious)]
    [InlineData(false, 0f, 0f, State.Crashed)]
    [InlineData(true, 80f, 0.8f, State.Crashed)]
    public void The_state_follows_health_and_the_crash(bool crashed, float health, float normalized, State expected) =>
        Assert.Equal(expected, new RocketDamageVisuals().StateFor(crashed, health, normalized));

    [Fact]
    public void Damage_thickens_the_smoke_keeps_the_particles_and_a_return_to_healthy_clears_them()
    {
        using var flight = new LaunchPrototypeSceneFlight();
        var damage = Damage(flight);
        var smoke = damage.SmokeSystem!;
        flight.Frame();
        Assert.Equal(State.Healthy, damage.CurrentState);
        Assert.False(smoke.IsPlaying);

        flight.Crash.ApplyObstacleDamage(45f);
        RunSeconds(flight, 1f);
        Assert.Equal(State.Medium, damage.CurrentState);
        Assert.Equal(7f, smoke.Emission.RateOverTime);
        Assert.Equal(0.3f, smoke.Main.StartSize.Min);
        var medium = smoke.ParticleCount;
        // A rate of 7 per second over one second gives about 7 particles; the range leaves room
        // for where emission falls between frames.
        Assert.InRange(medium, 4, 9);

        flight.Crash.ApplyObstacleDamage(25f);
        flight.Frame();
        Assert.Equal(State.Serious, damage.CurrentState);
        Assert.Equal(14f, smoke.Emission.RateOverTime);
        Assert.Equal(0.42f, smoke.Main.StartSize.Max);
        // Only one frame has passed since the medium count was taken, so a restart of the smoke on
        // the state change would show here as a drop.
        Assert.True(smoke.ParticleCount >= medium, "a worse state kept the smoke already out");

        // Health back above the healthy threshold (a larger hull) stops and clears smoke and sparks.
        flight.Crash.maxHealth = flight.Crash.CurrentHealth / 0.9f;
        // The health itself is unchanged, but it is now 0.9 of the maximum, above the 0.7 bound.
        // The state follows the ratio, and this frame lets the component notice it.
        flight.Frame();
        Assert.Equal(State.Healthy, damage.CurrentState);
        Assert.False(smoke.IsPlaying);
        Assert.Equal(0, smoke.ParticleCount);
        Assert.Equal(0, damage.SparksSystem!.ParticleCount);
    }

    [Fact]
    public void Smoke_of_a_wreck_fills_to_its_cap_of_32_and_holds_it()
    {
        using var flight = new LaunchPrototypeSceneFlight();
        var damage = Damage(flight);
        flight.Crash.ApplyObstacleDamage(1e6f);
        // The peak over the run is kept, not the last count, so a single frame above 32 fails the
        // test just as never reaching 32 does.
        var most = 0;
        for (var i = 0; i < 200; i++)
        {
            flight.Frame();
            most = Math.Max(most, damage.SmokeSystem!.ParticleCount);
        }

        Assert.Equal(State.Crashed, damage.CurrentState);
        Assert.Equal(22f, damage.SmokeSystem!.Emission.RateOverTime);
        Assert.Equal(32, most);
    }

    /// <summary>
    /// The second row shows that intervals below 0.05 s are raised to 0.05. In the third the
    /// maximum is below the minimum, and the minimum is used for both ends, giving a constant 0.8.
    /// Serious bursts have 3 sparks, crashed ones 4.
    /// </summary>
    [Theory]
    [InlineData(false, 0.55f, 1f, 0.55f, 1f, 3)]
    [InlineData(false, 0.01f, 0.02f, 0.05f, 0.05f, 3)]
    [InlineData(false, 0.8f, 0.3f, 0.8f, 0.8f, 3)]
    [InlineData(true, 0.2f, 0.45f, 0.2f, 0.45f, 4)]
    public void Spark_bursts_follow_the_state_s_schedule(bool crashed, float min, float max, float lowest, float highest, int perBurst)
    {
        using var flight = new LaunchPrototypeSceneFlight();
        var damage = Damage(flight);
        var sparks = damage.SparksSystem!;
        if (crashed)
        {
            // The interval is set before the damage, so that no burst is scheduled from the
            // default values when the state is entered.
            damage.crashedSparkInterval = new Vector2(min, max);
        }
        else
        {
            damage.seriousSparkInterval = new Vector2(min, max);
        }

        flight.Crash.ApplyObstacleDamage(crashed ? 1e6f : 70f);
        flight.Frame();
        Assert.Equal(crashed ? State.Crashed : State.Serious, damage.CurrentState);
        // Entering the state only schedules a burst; no spark may appear in that same frame.
        Assert.Equal(0, sparks.ParticleCount);

        var intervals = new List<float>();
        var firstBurst = -1;
        var scheduled = damage.NextSparkTime;
        for (var i = 0; i < 250; i++)
        {
            flight.Frame();
            // A changed NextSparkTime is the sign that a burst has just fired and the next one was
            // drawn. The new time minus the current game time is therefore the drawn interval,
            // unaffected by frame rounding.
            if (damage.NextSparkTime != scheduled)
            {
                scheduled = damage.NextSparkTime;
                intervals.Add(scheduled - Time.GameTime);
                // Only the first burst is counted, while no older sparks can be mixed in with it.
                if (firstBurst < 0)
                {
                    firstBurst = sparks.ParticleCount;
                }
            }
        }

        Assert.Equal(perBurst, firstBurst);
        // The longest interval in the rows is 1 s, so even the slowest schedule fits four bursts
        // into the 250 frames.
        Assert.True(intervals.Count >= 4, $"{intervals.Count} bursts in 5 s");
        Assert.All(intervals, interval => Assert.InRange(interval, lowest - 1e-4f, highest + 1e-4f));
    }

    [Fact]
    public void Every_impact_emits_exactly_ten_sparks_along_the_outward_normal()
    {
        using var flight = new LaunchPrototypeSceneFlight();
        var damage = Damage(flight);
        var sparks = damage.ImpactSparksSystem!;
        flight.Frame();

        // The normal has length 3, so the direction must come out right for a vector that is not
        // normalized.
        damage.PlayObstacleImpact(new Vector3(1f, 2f, 0f), new Vector3(3f, 0f, 0f));
        Assert.Equal(10, sparks.ParticleCount);
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 0f), sparks.Transform.Position) < 1e-5f);
        Assert.True(Vector3.Dot(sparks.Transform.Forward, Vector3.UnitX) > 0.9999f);

        flight.Crash.ApplyObstacleDamage(80f);
        flight.Frame();
        // Clearing removes the first impact's sparks, so the next count of ten belongs to the
        // second impact alone, now on a damaged rocket.
        sparks.Clear();
        damage.PlayObstacleImpact(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 0f));
        Assert.Equal(10, sparks.ParticleCount);
    }

    /// <summary>
    /// Both directions along the Z axis are covered, one of them not of unit length. A look
    /// rotation whose up hint is parallel to its forward has no defined roll, so the hint must be
    /// another axis here.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0f, 0f, -2f)]
    public void A_normal_along_world_forward_uses_world_up_as_the_hint(float x, float y, float z)
    {
        using var flight = new LaunchPrototypeSceneFlight();
        var damage = Damage(flight);
        damage.PlayObstacleImpact(Vector3.Zero, new Vector3(x, y, z));

        var forward = damage.ImpactSparksSystem!.Transform.Forward;
        var up = damage.ImpactSparksSystem.Transform.Up;
        Assert.True(Vector3.Dot(forward, Vector3.Normalize(new Vector3(x, y, z))) > 0.9999f, $"forward {forward}");
        Assert.True(up.Y > 0.9999f, $"up {up}");
        Assert.All([forward.X, forward.Y, forward.Z, up.X, up.Y, up.Z], c => Assert.True(float.IsFinite(c)));
    }

    [Fact]
    public void A_zero_normal_keeps_the_last_orientation_and_a_non_finite_point_emits_nothing()
    {
        using var flight = new LaunchPrototypeSceneFlight();
        var damage = Damage(flight);
        var sparks = damage.ImpactSparksSystem!;
        damage.PlayObstacleImpact(Vector3.Zero, new Vector3(-1f, 0f, 0f));
        // The first impact points the system left, so the kept orientation can be told apart from
        // a default one.
        var orientation = sparks.Transform.Rotation;
        sparks.Clear();

        // A zero normal gives no direction, but the burst is still emitted and moved to the new
        // point.
        damage.PlayObstacleImpact(new Vector3(0f, 3f, 0f), Vector3.Zero);
        Assert.Equal(10, sparks.ParticleCount);
        Assert.True(Rotations.Angle(orientation, sparks.Transform.Rotation) < 0.01f);
        Assert.Equal(3f, sparks.Transform.Position.Y, 5);

        sparks.Clear();
        damage.PlayObstacleImpact(new Vector3(float.NaN, 0f, 0f), Vector3.UnitX);
        damage.PlayObstacleImpact(new Vector3(0f, float.PositiveInfinity, 0f), Vector3.UnitX);
        Assert.Equal(0, sparks.ParticleCount);
        // The height is still 3 from the earlier impact: a rejected point must not move the system
        // either.
        Assert.Equal(3f, sparks.Transform.Position.Y, 5);
    }

    [Fact]
    public void A_damaged_powered_flight_with_spark_and_impact_bursts_allocates_nothing()
    {
        using var flight = new LaunchPrototypeSceneFlight();
        var damage = Damage(flight);
        flight.Crash.ApplyObstacleDamage(70f);
        flight.RunUntilPlayerControl();
        flight.Input.HoldKey(Engine.Input.Key.Space);

        void Stretch()
        {
            for (var i = 0; i < 150; i++)
            {
                // Every 15th frame has an impact, so each stretch of 150 frames plays ten.
                if (i % 15 == 0)
                {
                    damage.PlayObstacleImpact(flight.Body.Position + new Vector3(0.3f, 1f, 0f), new Vector3(1f, 0.2f, 0f));
                }

                flight.Frame();
            }
        }

        // The first stretch is a warm-up: code gets compiled and buffers can grow before anything
        // is measured.
        Stretch();
        var sparksBefore = damage.NextSparkTime;
        var before = AllocationMeter.Start();
        Stretch();
        // The total is read before the assertions, which may allocate themselves. The counter
        // covers this thread only.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // These checks prove the measured stretch was busy with thrust, smoke, sparks and impacts;
        // without them, zero bytes could just mean that nothing ran.
        Assert.Equal(State.Serious, damage.CurrentState);
        Assert.True(flight.Thrust.IsApplyingThrust);
        Assert.True(damage.NextSparkTime > sparksBefore, "no spark burst in the measured stretch");
        Assert.True(damage.SmokeSystem!.ParticleCount > 0 && damage.ImpactSparksSystem!.ParticleCount > 0);
        Assert.Equal(0L, allocated);
    }

    [Fact]
    public void A_missing_reference_logs_the_message_and_disables_the_component()
    {
        using var world = new FlightTestWorld();
        var thrust = world.LoadRocket(new Vector3(0f, 0.3f, 0f));
        var damage = thrust.GameObject.AddComponent<RocketDamageVisuals>();

        // No frame has run yet, so the error and the disabling must happen while the component is
        // being added.
        Assert.True(world.Logs.Contains(LogLevel.Error, RocketDamageVisuals.MissingReferencesMessage));
        Assert.False(damage.Enabled);
        // A call on the disabled component must return without throwing and without creating the
        // spark system; the frames below must run without an exception too.
        damage.PlayObstacleImpact(Vector3.Zero, Vector3.UnitY);
        Assert.Null(damage.ImpactSparksSystem);
        world.Host.RunFrames(3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_crash_on_the_ground_bursts_debris_and_dust_and_an_obstacle_death_does_not(bool onTheGround)
    {
        using var flight = new LaunchPrototypeSceneFlight();
        flight.RunUntilPlayerControl();
        var damage = Damage(flight);
        if (onTheGround)
        {
            var collision = new Collision();
            // The collision is built by hand with an empty contact list and passed straight to the
            // handler, so the test does not depend on flying into the ground.
            collision.Set(flight.Crash.groundCollider!, new Vector3(0f, 60f, 0f), [], flip: false);
            flight.Crash.OnCollisionEnter(collision);
        }
        else
        {
            flight.Crash.ApplyObstacleDamage(1000f);
        }

        // Both routes must end in a crash, so that the cause is the only difference behind the
        // particle counts below.
        Assert.True(flight.Crash.IsCrashed);
        flight.Frame();
        Assert.Equal(onTheGround ? RocketDamageVisuals.CrashDebrisCount : 0, damage.CrashDebrisSystem!.ParticleCount);
        Assert.Equal(onTheGround ? RocketDamageVisuals.CrashDustCount : 0, damage.CrashDustSystem!.ParticleCount);

        // Once: the wreck settling on the ground afterwards throws no second burst.
        RunSeconds(flight, 3f);
        // Zero also requires the first burst to have died out within the three seconds.
        Assert.Equal(0, damage.CrashDebrisSystem.ParticleCount + damage.CrashDustSystem.ParticleCount);
    }

    private static RocketDamageVisuals Damage(LaunchPrototypeSceneFlight flight) => flight.Thrust.GetComponent<RocketDamageVisuals>()!;

    private static void RunSeconds(LaunchPrototypeSceneFlight flight, float seconds)
    {
        // Rounding guards against a quotient just below a whole number, where the cast alone would
        // drop a frame.
        for (var i = 0; i < (int)MathF.Round(seconds / (float)LaunchPrototypeSceneFlight.Step); i++)
        {
            flight.Frame();
        }
    }
}
