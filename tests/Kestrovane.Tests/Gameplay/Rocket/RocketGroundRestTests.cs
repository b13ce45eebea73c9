/*
 * Drops the launch scene's rocket from just above the ground beside its pad and simulates ten
 * seconds of contact. Throughout that time it must not hop, and at the end it must be undamaged
 * and nearly still. The theory repeats the run at several unit scales, so distances are either
 * multiplied by unitsPerMeter or converted back through FlightWorldScale.
 */
using System.Numerics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Scenes;

namespace Kestrovane.Tests.Gameplay.Rocket;

/// <summary>An intact rocket set down gently on the ground of the shipped flight scene.</summary>
public sealed class RocketGroundRestTests
{
    [Theory]
    [InlineData(true, 0.026f)]
    [InlineData(true, 0.02f)]
    [InlineData(true, 0.01f)]
    [InlineData(false, 1f)]
    public void A_rocket_set_down_gently_comes_to_rest_keeps_its_health_and_reads_zero(bool fixedSpatialWorld, float unitsPerMeter)
    {
        using var world = new FlightTestWorld(unitsPerMeter, fixedSpatialWorld);
        world.Host.FrameSeconds = 0.02;
        world.Load(LaunchPrototypeScene.Build);
        var rocket = GameObject.Find(LaunchPrototypeScene.RocketName)!;
        var thrust = rocket.GetComponent<RocketThrustController>()!;
        var crash = rocket.GetComponent<RocketCrashController>()!;
        var body = rocket.GetComponent<Rigidbody>()!;
        // Read before liftoff moves the rocket, because altitude is measured from this height.
        var padHeight = rocket.Transform.Position.Y;
        world.RunUntil(thrust, RocketLaunchState.PlayerControl);

        // Beside the pad, upright, still, its bottom 10 logical cm above the ground.
        body.Position = new Vector3(12f, 0.1f * unitsPerMeter, 0f);
        body.Rotation = Quaternion.Identity;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        var health = crash.CurrentHealth;
        var lifts = 0;
        var previousY = body.Position.Y;
        // 500 frames; the divisor must match the FrameSeconds set above.
        var steps = (int)(10.0 / 0.02);
        for (var i = 0; i < steps; i++)
        {
            world.Host.RunFrame();
            // Measured in world units per frame: at 0.026 units per metre, 0.005 is about 0.19
            // logical metres.
            if (body.Position.Y > previousY + 0.005f)
            {
                lifts++;
            }

            previousY = body.Position.Y;
            // The first 25 frames, half a second, are left for the drop and settling.
            if (i >= 25)
            {
                Assert.Equal(0f, FlightWorldScale.Altitude(FlightWorldScale.PhysicsFlightPosition.Y - padHeight));
            }
        }

        Assert.False(crash.IsCrashed);
        Assert.Equal(health, crash.CurrentHealth);
        Assert.Equal(0, lifts);
        Assert.True(FlightWorldScale.Logical(body.Velocity).Length() < 0.05f, $"still moving at {FlightWorldScale.Logical(body.Velocity)} m/s");
    }
}
