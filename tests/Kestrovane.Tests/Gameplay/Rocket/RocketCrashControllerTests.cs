/*
 * Checks how a rocket loses health, crashes and comes to rest. Each test builds its own Fixture, a
 * headless world with a ground box and one rocket, then sets a velocity or applies obstacle damage
 * and steps the host. Ground impacts are awaited with RunUntilImpact, while obstacle deaths and
 * settling wrecks are timed with RunSeconds. Assertions read the crash controller's health, flags
 * and last impact speed.
 */
using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Tests.Gameplay.Rocket;

public class RocketCrashControllerTests
{
    private const double Step = 0.02;

    /// <summary>A bare rocket over a ground box, in a scene where the world scale is 1 (logical = world).</summary>
    private sealed class Fixture
    {
        public Fixture(float height, float groundThickness = 1f)
        {
            Host = new HeadlessHost(Step);
            var ground = new GameObject("Ground");
            // The box centre lies half a thickness below zero, so the ground surface is at y = 0
            // for whatever thickness a test picks.
            Ground = ground.AddComponent<BoxCollider>(box =>
            {
                box.Center = new Vector3(0f, -groundThickness / 2f, 0f);
                box.Size = new Vector3(200f, groundThickness, 20f);
            });
            var rocket = GameObject.Create("Rocket", new Vector3(0f, height, 0f), Quaternion.Identity);
            // Gravity is off, so a velocity set by a test is still the speed at impact. The
            // constraints leave movement in the XY plane and rotation about Z.
            Body = rocket.AddComponent<Rigidbody>(body =>
            {
                body.Mass = 4f;
                body.UseGravity = false;
                body.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
            });
            // Centre 1.05 minus half of height 2.1 puts the capsule's foot at the rocket's origin,
            // so Body.Position.Y is the clearance above the ground.
            rocket.AddComponent<CapsuleCollider>(capsule =>
            {
                capsule.Center = new Vector3(0f, 1.05f, 0f);
                capsule.Radius = 0.36f;
                capsule.Height = 2.1f;
            });
            Crash = rocket.AddComponent<RocketCrashController>(crash => crash.groundCollider = Ground);
        }

        public HeadlessHost Host { get; }

        public BoxCollider Ground { get; }

        public Rigidbody Body { get; }

        public RocketCrashController Crash { get; }

        /// <summary>
        /// Stops at the first recorded impact or crash. If neither comes it gives up after 200
        /// steps, 4 s, and leaves the failure to the caller's assertions.
        /// </summary>
        public void RunUntilImpact(int maximumSteps = 200)
        {
            for (var i = 0; i < maximumSteps && Crash.LastImpactSpeed == 0f && !Crash.IsCrashed; i++)
            {
                Host.RunFrame();
            }
        }
    }

    /// <summary>
    /// A landing at 4 costs nothing, at 8 it costs 24 health, and at 12 it uses up the full 100.
    /// After a fatal landing the results are ready at once, unlike after an obstacle death.
    /// </summary>
    [Theory]
    [InlineData(4f, 100f, false)]
    [InlineData(8f, 76f, false)]
    [InlineData(12f, 0f, true)]
    public void LandingSpeedCostsHealth(float speed, float healthLeft, bool crashed)
    {
        var fixture = new Fixture(height: 0.5f);
        fixture.Body.Velocity = new Vector3(0f, -speed, 0f);

        fixture.RunUntilImpact();

        Assert.Equal(speed, fixture.Crash.LastImpactSpeed, 0.05f);
        Assert.Equal(healthLeft, fixture.Crash.CurrentHealth, 0.5f);
        Assert.Equal(crashed, fixture.Crash.IsCrashed);
        Assert.Equal(crashed, fixture.Crash.ResultsReady);
    }

    [Fact]
    public void ImpactCostingExactlyTheRemainingHealthCrashes()
    {
        var fixture = new Fixture(height: 0.5f);
        // Leaves 24 health, the price of the landing at 8 that follows, so health ends at exactly
        // zero and that must count as a crash.
        fixture.Crash.ApplyObstacleDamage(76f);
        fixture.Body.Velocity = new Vector3(0f, -8f, 0f);

        fixture.RunUntilImpact();

        Assert.True(fixture.Crash.IsCrashed);
        Assert.Equal(0f, fixture.Crash.CurrentHealth);
    }

    [Fact]
    public void ObstacleDeathWaitsBeforeResults()
    {
        var fixture = new Fixture(height: 50f);
        var damaged = 0;
        var deaths = 0;
        fixture.Crash.ObstacleDamaged += () => damaged++;
        fixture.Crash.ObstacleDeathStarted += () => deaths++;
        fixture.Host.RunFrame();

        // Zero and negative damage are ignored: they raise no event, and the negative amount does
        // not heal.
        fixture.Crash.ApplyObstacleDamage(0f);
        fixture.Crash.ApplyObstacleDamage(-5f);
        Assert.Equal(0, damaged);

        // From 100 health the first hit leaves 40, the second kills and the third finds a dead
        // rocket. That gives two damage events and one death event.
        fixture.Crash.ApplyObstacleDamage(60f);
        fixture.Crash.ApplyObstacleDamage(60f);
        fixture.Crash.ApplyObstacleDamage(60f);

        Assert.Equal((2, 1), (damaged, deaths));
        Assert.True(fixture.Crash.IsCrashed);
        Assert.True(fixture.Crash.IsDying);
        Assert.False(fixture.Crash.UsesGroundContactPhysics);
        // Brackets the delay: results are still withheld at 1.3 s and must be there by 1.4 s.
        fixture.Host.RunSeconds(1.3);
        Assert.False(fixture.Crash.ResultsReady);
        fixture.Host.RunSeconds(0.1);
        Assert.True(fixture.Crash.ResultsReady);
        Assert.False(fixture.Crash.IsSettling);
    }

    [Fact]
    public void GroundGuardCatchesARocketThatWouldTunnel()
    {
        // A 5 cm ground and 200 units/s: one step carries the rocket 4 units, far through the surface.
        var fixture = new Fixture(height: 2f, groundThickness: 0.05f);
        // Discrete detection rules out the engine's own swept test, so the catch has to come from
        // the crash controller.
        fixture.Body.CollisionDetectionMode = CollisionDetectionMode.Discrete;
        fixture.Body.Velocity = new Vector3(0f, -200f, 0f);

        fixture.Host.RunFrame();

        Assert.True(fixture.Crash.IsCrashed);
        Assert.Equal(200f, fixture.Crash.LastImpactSpeed, 0.5f);
        Assert.True(fixture.Body.Position.Y > -0.01f, $"rocket at {fixture.Body.Position.Y} is under the ground");
        // Runs on to show that the rocket is not merely put back for one frame and then lost
        // through the thin ground.
        fixture.Host.RunSeconds(1);
        Assert.True(fixture.Body.Position.Y > -0.5f, $"rocket at {fixture.Body.Position.Y} fell through");
    }

    [Fact]
    public void WreckSettlesLyingDownAndFreezes()
    {
        var fixture = new Fixture(height: 0.5f);
        // Gravity is needed here, because the wreck has to topple and come to rest after the
        // impact.
        fixture.Body.UseGravity = true;
        fixture.Body.Velocity = new Vector3(0.5f, -20f, 0f);

        fixture.RunUntilImpact();
        Assert.True(fixture.Crash.IsCrashed);
        Assert.True(fixture.Crash.IsSettling);
        fixture.Host.RunSeconds(6);

        Assert.False(fixture.Crash.IsSettling);
        var up = Vector3.Transform(Vector3.UnitY, fixture.Body.Rotation);
        // The Y part of the unit up vector is the sine of the tilt above horizontal, so 0.35
        // allows about 20 degrees from lying flat.
        Assert.True(MathF.Abs(up.Y) < 0.35f, $"wreck still upright: up {up}");
        Assert.Equal(RigidbodyConstraints.FreezeAll, fixture.Body.Constraints);
        Assert.Equal(Vector3.Zero, fixture.Body.Velocity);
        var resting = fixture.Body.Position;
        fixture.Host.RunSeconds(1);
        Assert.Equal(resting, fixture.Body.Position);
        // The settled wreck has given up its upright capsule, and a box collider is present
        // instead.
        Assert.False(fixture.Crash.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.NotNull(fixture.Crash.GetComponent<BoxCollider>());
    }

    [Fact]
    public void HealthMultiplierKeepsTheFillFraction()
    {
        var fixture = new Fixture(height: 50f);
        fixture.Crash.ApplyObstacleDamage(50f);

        // The same multiplier twice gives 100 × 1.21 = 121 and not 146.41, so it applies to the
        // base maximum and does not compound. Current health moves from 50 to 60.5, still 50
        // percent.
        fixture.Crash.ApplyTierHealthMultiplier(1.21f);
        fixture.Crash.ApplyTierHealthMultiplier(1.21f);

        Assert.Equal(121f, fixture.Crash.MaxHealth, 3);
        Assert.Equal(60.5f, fixture.Crash.CurrentHealth, 3);
        Assert.Equal(50f, fixture.Crash.HealthPercentage, 3);
    }
}
