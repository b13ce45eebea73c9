/*
 * Tests how a powered rocket's velocity is steered toward the commanded heading, using
 * FlightTestWorld to fly a lone rocket one physics step per frame. Most tests run the launch
 * sequence to player control, hold thrust, and read GuidanceGate to learn whether guidance acted
 * on the last step. Others check the heading rate and heading error directly. The remaining ones
 * cover what suspends guidance: a recent contact, or a world without the fixed spatial scale.
 * BankBetweenSteps prepares the two tests that must tell the body's pose from its interpolated
 * transform.
 */
using System.Numerics;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Tests.Gameplay.Rocket;

public sealed class PoweredHeadingGuidanceTests
{
    private static readonly Vector3 Pad = new(0f, 1f, 0f);

    [Fact]
    public void Each_guided_step_lands_the_in_plane_velocity_on_the_target_turned_at_the_heading_rate()
    {
        using var world = new FlightTestWorld();
        // The high top speed keeps the climb clear of the thrust taper, because the speed check
        // below counts on the full thrust force.
        var thrust = world.LoadRocket(Pad, t => t.maxAscentSpeed = 200f);
        var body = thrust.GetComponent<Rigidbody>()!;
        world.RunUntil(thrust, RocketLaunchState.PlayerControl);
        thrust.SetThrustHeld(true);
        world.Host.Input.HoldKey(Key.D);
        var rate = thrust.EffectivePoweredHeadingRate;
        var dt = Time.FixedDeltaTime;

        var guided = 0;
        for (var step = 0; step < 40; step++)
        {
            // Reversing the key partway makes the heading turn both ways within one run.
            if (step == 25)
            {
                world.Host.Input.ReleaseKey(Key.D);
                world.Host.Input.HoldKey(Key.A);
            }

            // Read immediately before a frame of exactly one fixed step, so the two velocities
            // enclose a single guidance update.
            var before = FlightWorldScale.Logical(body.Velocity);
            world.Host.RunFrame(dt);
            // Steps without guidance follow other rules and are skipped; the count after the loop
            // keeps this from emptying the test.
            if (thrust.GuidanceGate != "Guided")
            {
                continue;
            }

            guided++;
            var after = FlightWorldScale.Logical(body.Velocity);
            Assert.Equal(thrust.LastGuidedTargetSpeed, new Vector2(after.X, after.Y).Length(), 0.01f);
            Assert.Equal(thrust.TargetLateralSpeedMetersPerSecond, after.X, 0.01f);
            Assert.Equal(0f, after.Z);

            var headingBefore = Heading(before);
            // The turn is the wrapped error limited to what the rate allows in one step. The
            // intent of 1 matters only for an exact reversal.
            var expectedDelta = Math.Clamp(RocketThrustController.HeadingError(headingBefore, thrust.LastGuidedTargetHeadingDegrees, 1f), -rate * dt, rate * dt);
            Assert.Equal(expectedDelta, thrust.LastGuidedHeadingDeltaDegrees, 0.01f);
            Assert.Equal(headingBefore + expectedDelta, Heading(after), 0.05f);
            // Gravity is taken off the speed in full whatever the heading, so speed and direction
            // can be checked separately.
            Assert.Equal(before.Length() + dt * (thrust.thrustForce / body.Mass - 9.81f), thrust.LastGuidedTargetSpeed, 0.01f);
        }

        Assert.True(guided >= 35, $"only {guided} guided steps");
        Assert.True(thrust.HasPreviousGuidedSample);
        Assert.Equal(thrust.PreviousGuidedPredictedSpeed, thrust.PreviousGuidedObservedSpeed, 0.01f);
    }

    /// <summary>
    /// The rate is 90 / baseTime × gain × √(multiplier / gain). Row two gives 163.64 × 1.4 × √1.45
    /// = 275.87. Row three would reach about 1684 but is held at 900, and row four's multiplier of
    /// 9 counts as 2.5, giving 163.64 × √2.5 = 258.73.
    /// </summary>
    [Theory]
    [InlineData(0.55f, 1f, 1f, 163.6364f)]
    [InlineData(0.55f, 1.4f, 1.45f * 1.4f, 275.87f)]
    [InlineData(0.1f, 1.4f, 2.5f, 900f)]
    [InlineData(0.55f, 1f, 9f, 258.73f)]
    public void The_heading_rate_grows_with_the_purchased_gain_and_the_root_of_the_model_multiplier(
        float baseTime, float gain, float bankLateralMultiplier, float degreesPerSecond)
    {
        using var world = new FlightTestWorld();
        var thrust = world.LoadRocket(Pad, t => t.baseFullLateralReversalTimeSeconds = baseTime);
        thrust.SetPurchasedHeadingGain(gain);
        thrust.GetComponent<RocketTiltController>()!.ApplyTierMultipliers(bankLateralMultiplier, 1f);

        Assert.Equal(degreesPerSecond, thrust.EffectivePoweredHeadingRate, 0.1f);
    }

    /// <summary>
    /// Going from 170 to -170 is -340 as a plain difference and wraps to a 20 degree turn. At
    /// exactly 180 both ways are equally long, so the sign of the intent decides.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f, 1f, 30f)]
    [InlineData(170f, -170f, 1f, 20f)]
    [InlineData(-170f, 170f, 1f, -20f)]
    [InlineData(180f, 0f, 1f, 180f)]
    [InlineData(180f, 0f, -1f, -180f)]
    [InlineData(-90f, 90f, -1f, -180f)]
    [InlineData(-90f, 90f, 1f, 180f)]
    public void Heading_errors_wrap_and_an_exact_reversal_turns_toward_the_last_steering_side(float heading, float target, float intent, float error)
    {
        Assert.Equal(error, RocketThrustController.HeadingError(heading, target, intent), 3);
    }

    [Fact]
    public void Any_contact_hands_the_rocket_to_physics_until_one_and_a_half_steps_after_the_last_one()
    {
        using var world = new FlightTestWorld();
        var thrust = world.LoadRocket(Pad);
        var body = thrust.GetComponent<Rigidbody>()!;
        var contacts = body.GameObject.AddComponent<ContactTimes>();
        world.RunUntil(thrust, RocketLaunchState.PlayerControl);
        thrust.SetThrustHeld(true);
        world.Host.RunFrame(Time.FixedDeltaTime);
        // Confirms that guidance is running before the ball arrives, so a later change of gate
        // comes from the contact.
        Assert.Equal("Guided", thrust.GuidanceGate);

        // A light ball thrown at the rocket's side from the right.
        var center = body.WorldCenterOfMass;
        // With radii of 0.36 and 0.15 the surfaces start 0.39 units apart, so the ball needs about
        // 0.05 s to arrive.
        var ball = GameObject.Create("Ball", center + new Vector3(0.9f, 0.3f, 0f), Quaternion.Identity);
        ball.AddComponent<SphereCollider>(s => s.Radius = 0.15f);
        var ballBody = ball.AddComponent<Rigidbody>();
        ballBody.Mass = 0.05f;
        ballBody.UseGravity = false;
        // Adding the rocket's own velocity makes the closing speed 8 units per second however fast
        // the rocket is climbing.
        ballBody.Velocity = body.Velocity + new Vector3(-8f, 0f, 0f);

        // It stays on the rocket's side for a few steps after it first touches, then is taken away.
        var gates = new List<(double Time, string Gate)>();
        for (var step = 0; step < 30; step++)
        {
            world.Host.RunFrame(Time.FixedDeltaTime);
            gates.Add((Time.PhysicsTime, thrust.GuidanceGate));
            // Three reports make the touch last several steps. The alive check prevents a second
            // destroy, as the count stays at three or more.
            if (ball.IsAlive() && contacts.Times.Count >= 3)
            {
                EngineObject.DestroyImmediate(ball);
            }
        }

        Assert.NotEmpty(contacts.Times);
        var dt = Time.FixedDeltaTime;
        foreach (var (time, gate) in gates)
        {
            // A report affects only later steps, hence the strict comparison. One and a half steps
            // include the next step but not the one after, with half a step to absorb rounding:
            // contacts in steps 5 to 7 give Contact in steps 6 to 8 and Guided in step 9.
            var touchedRecently = contacts.Times.Any(t => t < time && time - t <= 1.5 * dt + 1e-9);
            Assert.Equal(touchedRecently ? "Contact" : "Guided", gate);
        }

        // Without these two checks the loop could pass on a run that never lost guidance or never
        // regained it.
        Assert.Contains(gates, g => g.Gate == "Contact");
        Assert.Equal("Guided", gates[^1].Gate);
    }

    [Fact]
    public void Guidance_starts_from_the_rocket_axis_when_the_rocket_stands_still()
    {
        using var world = new FlightTestWorld();
        var thrust = world.LoadRocket(Pad);
        var body = thrust.GetComponent<Rigidbody>()!;
        world.RunUntil(thrust, RocketLaunchState.PlayerControl);
        thrust.SetThrustHeld(true);
        // A zero velocity has no heading, so the direction must come from somewhere else and must
        // not turn into NaN.
        body.Velocity = Vector3.Zero;

        world.Host.RunFrame(Time.FixedDeltaTime);

        Assert.Equal("Guided", thrust.GuidanceGate);
        Assert.Equal(0f, thrust.LastGuidedLiveSpeed);
        var velocity = FlightWorldScale.Logical(body.Velocity);
        Assert.True(float.IsFinite(velocity.X) && float.IsFinite(velocity.Y));
        // The rocket is still upright, so one step of net acceleration goes entirely into the
        // vertical speed.
        Assert.Equal(Time.FixedDeltaTime * (thrust.thrustForce / body.Mass - 9.81f), velocity.Y, 0.01f);
    }

    // Between frames an interpolated transform shows a pose up to a step behind the body; while banking at
    // speed that is a few degrees, so a start from rest must take the body's axis.
    [Fact]
    public void From_rest_guidance_starts_along_the_body_axis_not_the_interpolated_transform()
    {
        using var world = new FlightTestWorld();
        var (thrust, body) = BankBetweenSteps(world);
        body.Velocity = Vector3.Zero;
        // Taken before the frame, because the step itself turns the body further.
        var axis = Vector3.Transform(Vector3.UnitY, body.Rotation);

        // The helper leaves half a step pending, so another half completes exactly one physics
        // step.
        world.Host.RunFrame(0.5f * Time.FixedDeltaTime);

        Assert.Equal("Guided", thrust.GuidanceGate);
        Assert.Equal(0f, thrust.LastGuidedLiveSpeed);
        Assert.Equal(Heading(axis) + thrust.LastGuidedHeadingDeltaDegrees, Heading(FlightWorldScale.Logical(body.Velocity)), 0.05f);
    }

    [Fact]
    public void Unguided_thrust_pushes_along_the_body_axis_not_the_interpolated_transform()
    {
        // With guidance unavailable in this world, the engine force acts directly along the axis
        // and can be measured.
        using var world = new FlightTestWorld(fixedSpatialWorld: false);
        var (thrust, body) = BankBetweenSteps(world);
        var axis = Vector3.Transform(Vector3.UnitY, body.Rotation);

        world.Host.RunFrame(0.5f * Time.FixedDeltaTime);

        Assert.Equal(axis.X * thrust.thrustForce / body.Mass, thrust.LastUnassistedEngineLateralAccelerationMetersPerSecondSquared, 3);
    }

    /// <summary>An interpolated rocket banking hard under thrust, stopped half-way between two physics steps.</summary>
    private static (RocketThrustController Thrust, Rigidbody Body) BankBetweenSteps(FlightTestWorld world)
    {
        var thrust = world.LoadRocket(Pad);
        var body = thrust.GetComponent<Rigidbody>()!;
        // Without interpolation the transform would match the body, and the callers could not tell
        // which of them was used.
        body.Interpolation = RigidbodyInterpolation.Interpolate;
        world.RunUntil(thrust, RocketLaunchState.PlayerControl);
        thrust.SetThrustHeld(true);
        world.Host.Input.HoldKey(Key.D);
        var dt = Time.FixedDeltaTime;
        for (var i = 0; i < 10; i++)
        {
            world.Host.RunFrame(dt);
        }

        // Runs one whole step and leaves half of the next one pending, which puts the displayed
        // pose between two steps.
        world.Host.RunFrame(1.5f * dt);
        var axis = Vector3.Transform(Vector3.UnitY, body.Rotation);
        // Guards the callers' premise: with less than a degree of lag they could pass even if the
        // wrong pose were used.
        Assert.True(MathF.Abs(Heading(axis) - Heading(thrust.Transform.Up)) > 1f, "the transform does not lag the body");
        return (thrust, body);
    }

    [Fact]
    public void Outside_the_fixed_spatial_world_guidance_never_runs()
    {
        using var world = new FlightTestWorld(fixedSpatialWorld: false);
        var thrust = world.LoadRocket(Pad);
        world.RunUntil(thrust, RocketLaunchState.PlayerControl);
        thrust.SetThrustHeld(true);

        world.Host.RunFrame(Time.FixedDeltaTime);

        // Thrust is on, so the gate reports that guidance was refused and not merely that the
        // engine was idle.
        Assert.True(thrust.IsApplyingThrust);
        Assert.Equal("Ineligible", thrust.GuidanceGate);
    }

    /// <summary>
    /// Degrees from straight up, positive to the right: x goes first into Atan2, so (1, 0) gives 90
    /// and (0, 1) gives 0. The factor is 180 / π.
    /// </summary>
    private static float Heading(Vector3 velocity) => MathF.Atan2(velocity.X, velocity.Y) * 57.29578f;

    /// <summary>The physics times of every contact report the rocket receives.</summary>
    private sealed class ContactTimes : Behaviour, ICollisionHandler
    {
        /// <summary>
        /// Kept independently of the controller, so the expected gates come from the physics
        /// reports and not from the code under test.
        /// </summary>
        public List<double> Times { get; } = [];

        public void OnCollisionEnter(Collision collision) => Times.Add(Time.PhysicsTime);

        public void OnCollisionStay(Collision collision) => Times.Add(Time.PhysicsTime);

        public void OnCollisionExit(Collision collision)
        {
        }
    }
}
