/*
 * Follows the thrust controller from countdown through automatic liftoff to player control,
 * covering fuel, tutorial hold, focus loss and tier multipliers. Each test builds its own
 * FlightTestWorld, and most load a rocket at Pad and run until PlayerControl, where about 75 of
 * 100 fuel units remain. From there frames are advanced by Time.FixedDeltaTime, so that fuel and
 * velocity can be compared from one step to the next. The tutorial tests pass introductionDone:
 * false, which makes the launch wait before its countdown.
 */
using System.Numerics;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Presentation.UI;

namespace Kestrovane.Tests.Gameplay.Rocket;

public sealed class RocketThrustControllerTests
{
    private static readonly Vector3 Pad = new(0f, 1f, 0f);

    [Fact]
    public void The_rocket_waits_frozen_then_the_automatic_liftoff_burns_a_quarter_tank_and_climbs()
    {
        using var world = new FlightTestWorld();
        var thrust = world.LoadRocket(Pad);
        var body = thrust.GetComponent<Rigidbody>()!;

        // The countdown takes three seconds, so 3.4 falls inside the liftoff message, before the
        // engine has burned anything or moved the body.
        world.Host.RunSeconds(3.4);
        Assert.Equal(RocketLaunchState.LiftoffMessage, thrust.LaunchState);
        Assert.Equal(Pad, body.Position);
        Assert.Equal(100f, thrust.CurrentFuel);

        world.RunUntil(thrust, RocketLaunchState.PlayerControl);
        // The burn ends on a whole step and may stop slightly off 75, hence the tolerance.
        Assert.Equal(75f, thrust.CurrentFuel, 0.25f);
        var fuel = thrust.CurrentFuel;
        // One further step shows that the automatic burn has really ended: the engine is off and
        // fuel no longer falls.
        world.Host.RunFrame(Time.FixedDeltaTime);
        Assert.False(thrust.IsApplyingThrust);
        Assert.Equal(fuel, thrust.CurrentFuel);
        Assert.True(FlightWorldScale.Logical(body.Position.Y - Pad.Y) > 40f);
        // Leaves movement in X and Y and rotation about Z free, so the flight stays in one plane.
        Assert.Equal(RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY, body.Constraints);
    }

    [Fact]
    public void Holding_thrust_after_liftoff_empties_the_tank_in_about_seven_and_a_half_seconds()
    {
        using var world = new FlightTestWorld();
        var thrust = world.LoadRocket(Pad);
        world.RunUntil(thrust, RocketLaunchState.PlayerControl);

        world.Host.Input.HoldKey(Key.Space);
        var steps = 0;
        // About 75 units over 7.5 seconds is roughly 10 units per second. The limit of 1000 steps
        // ends the loop should fuel ever stop falling.
        while (thrust.CurrentFuel > 0f && steps < 1000)
        {
            world.Host.RunFrame(Time.FixedDeltaTime);
            steps++;
        }

        Assert.InRange(steps * Time.FixedDeltaTime, 7.3f, 7.7f);
        world.Host.RunFrame(Time.FixedDeltaTime);
        Assert.False(thrust.IsApplyingThrust);
        Assert.Equal(0f, thrust.FuelPercentage);
    }

    /// <summary>
    /// Starting near 75 of 100, a share of 0.1 adds 10, while 0.5 asks for 50 but finds room for
    /// only 25. Negative and NaN shares add nothing.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 10f, 85f)]
    [InlineData(0.5f, 25f, 100f)]
    [InlineData(3f, 25f, 100f)]
    [InlineData(-0.5f, 0f, 75f)]
    [InlineData(float.NaN, 0f, 75f)]
    public void Restoring_fuel_adds_a_share_of_the_capacity_up_to_full(float fraction, float added, float after)
    {
        using var world = new FlightTestWorld();
        var thrust = world.LoadRocket(Pad);
        world.RunUntil(thrust, RocketLaunchState.PlayerControl);
        var before = thrust.CurrentFuel;

        var restored = thrust.RestoreFuelFraction(fraction);

        Assert.Equal(75f, before, 0.25f);
        Assert.Equal(added, restored, 0.25f);
        Assert.Equal(after, thrust.CurrentFuel, 0.25f);
        // The return value is the amount that went into the tank, not the amount asked for; this
        // is checked to four decimals, without the wider tolerance above.
        Assert.Equal(thrust.CurrentFuel - before, restored, 4);
    }

    [Fact]
    public void The_tutorial_hold_freezes_the_countdown_the_engine_and_thrust_presses_until_released()
    {
        using var world = new FlightTestWorld(introductionDone: false);
        var thrust = world.LoadRocket(Pad);
        var tutorial = GameObject.FindFirstObjectByType<TutorialController>()!;
        // An enabled tutorial controller without a UI host gives up the hold within two frames, as
        // the next test shows. Disabling it leaves the release to this test.
        tutorial.Enabled = false;
        var body = thrust.GetComponent<Rigidbody>()!;

        Assert.True(thrust.IsLaunchHeldForTutorial);
        // Thrust is requested both by key and by method call, and neither may get past the hold.
        // Eight seconds is well beyond the normal countdown.
        world.Host.Input.HoldKey(Key.Space);
        thrust.SetThrustHeld(true);
        world.Host.RunSeconds(8);

        Assert.Equal((RocketLaunchState.Countdown, 3), (thrust.LaunchState, thrust.CountdownNumber));
        Assert.Equal(100f, thrust.CurrentFuel);
        Assert.Equal(Pad, body.Position);
        Assert.False(thrust.IsApplyingThrust);

        thrust.ReleaseTutorialLaunchHold();
        // The countdown starts from 3 only at the release, so 2.9 and 3.1 seconds bracket its end.
        world.Host.RunSeconds(2.9);
        Assert.Equal((RocketLaunchState.Countdown, 1), (thrust.LaunchState, thrust.CountdownNumber));
        world.Host.RunSeconds(0.2);
        Assert.Equal(RocketLaunchState.LiftoffMessage, thrust.LaunchState);
    }

    [Fact]
    public void Without_a_tutorial_interface_the_launch_hold_is_released_after_a_frame_with_a_warning()
    {
        using var world = new FlightTestWorld(introductionDone: false);
        var thrust = world.LoadRocket(Pad);

        world.Host.RunFrames(2);

        Assert.False(thrust.IsLaunchHeldForTutorial);
        Assert.True(world.Logs.Contains(LogLevel.Warning, "Tutorial unavailable; optional launch hold released: No ready tutorial UI host"));
        Assert.False(TutorialController.BlocksGameplay);
    }

    [Fact]
    public void In_the_shipped_scene_a_first_flight_waits_on_the_pad_for_the_opening_cards_without_a_warning()
    {
        using var world = new FlightTestWorld(introductionDone: false);
        world.Load(Kestrovane.Scenes.LaunchPrototypeScene.Build);
        var thrust = GameObject.FindFirstObjectByType<RocketThrustController>()!;

        world.Host.RunFrames(2);

        Assert.True(thrust.IsLaunchHeldForTutorial);
        Assert.True(TutorialController.Current!.IsOpening);
        // Here the scene supplies the tutorial interface, so the fallback that releases the hold
        // with a warning must not run.
        Assert.Empty(world.Logs.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Losing_focus_stops_the_engine_at_once_and_thrust_resumes_only_on_a_new_press()
    {
        using var world = new FlightTestWorld();
        var thrust = world.LoadRocket(Pad);
        world.RunUntil(thrust, RocketLaunchState.PlayerControl);
        thrust.SetThrustHeld(true);
        world.Host.RunFrame(Time.FixedDeltaTime);
        Assert.True(thrust.IsApplyingThrust);

        world.Host.Runtime.SetFocus(false);
        // Checked without running a frame: the focus change itself has to cut the engine.
        Assert.False(thrust.IsApplyingThrust);
        world.Host.Runtime.SetFocus(true);
        world.Host.RunFrame(Time.FixedDeltaTime);
        // The hold from before the focus loss must not carry over; a fresh SetThrustHeld(true) is
        // needed.
        Assert.False(thrust.IsApplyingThrust);

        thrust.SetThrustHeld(true);
        world.Host.RunFrame(Time.FixedDeltaTime);
        Assert.True(thrust.IsApplyingThrust);
    }

    [Fact]
    public void Tier_multipliers_apply_to_the_authored_baseline_and_keep_the_fill_fraction()
    {
        using var world = new FlightTestWorld();
        var thrust = world.LoadRocket(Pad, t => t.ApplyTierMultipliers(1.18f, 0.98f, 61.111115f));
        // The baseline is 120 thrust and 100 fuel: 120 × 1.18 = 141.6 and 100 × 0.98 = 98.
        Assert.Equal(141.6f, thrust.thrustForce, 3);
        Assert.Equal((98f, 98f), (thrust.MaxFuel, thrust.CurrentFuel));

        world.RunUntil(thrust, RocketLaunchState.PlayerControl);
        var fraction = thrust.FuelNormalized;
        thrust.ApplyTierMultipliers(1.97f, 4.61f, 208.33334f);
        // Applied twice on purpose. Working from the baseline gives 120 × 1.97 = 236.4 both times,
        // whereas compounding would reach about 466.
        thrust.ApplyTierMultipliers(1.97f, 4.61f, 208.33334f);

        Assert.Equal(1.97f * 120f, thrust.thrustForce, 3);
        Assert.Equal(4.61f * 100f, thrust.MaxFuel, 3);
        Assert.Equal(fraction, thrust.FuelNormalized, 5);
        Assert.Equal(208.33334f, thrust.MaxAscentSpeedMetersPerSecond);
    }

    [Fact]
    public void Without_thrust_the_rocket_falls_at_g_in_logical_meters()
    {
        using var world = new FlightTestWorld(0.026f);
        var thrust = world.LoadRocket(Pad);
        var body = thrust.GetComponent<Rigidbody>()!;
        world.RunUntil(thrust, RocketLaunchState.PlayerControl);
        // Lets the automatic burn finish, so that gravity alone changes the velocity in the
        // measured step.
        world.Host.RunFrame(Time.FixedDeltaTime);

        var before = FlightWorldScale.Logical(body.Velocity.Y);
        world.Host.RunFrame(Time.FixedDeltaTime);

        Assert.False(thrust.IsApplyingThrust);
        Assert.Equal(-9.81f * Time.FixedDeltaTime, FlightWorldScale.Logical(body.Velocity.Y) - before, 0.002f);
        Assert.False(thrust.IsDynamicDescentActive);
    }

    [Fact]
    public void At_its_bind_pose_the_flight_position_is_the_transform_position_whatever_the_centre_of_mass()
    {
        using var world = new FlightTestWorld(0.026f);
        var thrust = world.LoadRocket(new Vector3(2f, 5f, 0f));
        var body = thrust.GetComponent<Rigidbody>()!;

        // Makes the next assertions meaningful: with the centre of mass at the body position, the
        // two could not be told apart.
        Assert.NotEqual(body.Position, body.WorldCenterOfMass);
        Assert.Equal(new Vector3(2f, 5f, 0f), FlightWorldScale.PhysicsFlightPosition);
        Assert.Equal(new Vector3(2f, 5f, 0f), FlightWorldScale.RenderedFlightPosition);
        Assert.Equal(Vector3.Zero, FlightWorldScale.EnvironmentOffset);
    }
}
