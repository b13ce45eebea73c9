/*
 * Checks the sideways steering of a coasting rocket, first as plain arithmetic on
 * RocketCoastSteering.VelocityChange, then in simulated flights through CoastFlight. The flights
 * hold the bank key, advance frame by frame and read what steering and wind did in each. They
 * cover free coasting, a contact that suspends both effects, and the phases and world mode in
 * which neither may act.
 */
using System.Numerics;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Tests.Gameplay.Rocket;

public class RocketCoastSteeringTests
{
    private const float Dt = 0.02f;

    /// <summary>
    /// Full input is worth 20 * 0.02 = 0.4 per step, cut to what is left before the limit: at 19.8
    /// only 0.2 remains. Past the limit, as at 26, input in the same direction adds nothing but
    /// does not pull the speed back, while opposite input brakes at the full 0.4.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.4f)]
    [InlineData(0.5f, 0f, 0.2f)]
    [InlineData(1f, 19.8f, 0.2f)]
    [InlineData(1f, 20f, 0f)]
    [InlineData(1f, 26f, 0f)]
    [InlineData(-1f, 20f, -0.4f)]
    [InlineData(-1f, -19.9f, -0.1f)]
    [InlineData(-0.5f, -20f, 0f)]
    [InlineData(1f, -35f, 0.4f)]
    public void OneStepPushesUpToTheLimitInItsDirectionAndAlwaysBrakes(float input, float velocity, float expected)
    {
        Assert.Equal(expected, RocketCoastSteering.VelocityChange(input, velocity, Dt, 20f, 20f), 4);
    }

    /// <summary>
    /// Half input slows the approach but leaves the limit at 20: 100 steps of 0.2 reach it.
    /// Reversing from 20 to -20 covers 40 in 100 steps of 0.4.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 50, 20f)]
    [InlineData(0.5f, 0f, 100, 20f)]
    [InlineData(-1f, 20f, 100, -20f)]
    public void SteeringRunsToTheLimitAndStopsThere(float input, float start, int steps, float end)
    {
        var velocity = start;
        for (var i = 0; i < steps; i++)
        {
            velocity += RocketCoastSteering.VelocityChange(input, velocity, Dt, 20f, 20f);
        }

        Assert.Equal(end, velocity, 3);
        Assert.Equal(0f, RocketCoastSteering.VelocityChange(input, velocity, Dt, 20f, 20f), 3);
    }

    [Fact]
    public void ACoastingRocketIsSteeredByTheBankInputAtTheTableRate()
    {
        using var coast = new CoastFlight();
        coast.Flight.Input.HoldKey(Key.D);
        coast.Frame();
        for (var i = 0; i < 20; i++)
        {
            var before = coast.VelocityX;
            var windBefore = coast.Wind.AppliedImpulse;
            coast.Frame();
            Assert.Equal(0.4f, coast.Steering.LastVelocityChange, 4);
            // Wind pushes the rocket too, so the growth of its impulse over this frame is added to
            // the steering's 0.4 before comparing.
            Assert.Equal(0.4f + coast.Wind.AppliedImpulse - windBefore, coast.VelocityX - before, 3);
        }
    }

    [Fact]
    public void AContactSuspendsSteeringAndWindUntilOneAndAHalfStepsAfterIt()
    {
        using var coast = new CoastFlight();
        coast.Flight.Input.HoldKey(Key.D);
        for (var i = 0; i < 5; i++)
        {
            coast.Frame();
        }

        // Wind must already be blowing, or its silence during the contact would prove nothing.
        Assert.True(coast.Wind.InEpisode);

        // A block pressed against the rocket's side for a few steps, then taken away.
        var block = new GameObject("Block").AddComponent<BoxCollider>();
        block.Size = new Vector3(0.4f, 0.4f, 2f);
        var acted = new List<(double Time, bool Steered, bool Blown)>();
        for (var i = 0; i < 12; i++)
        {
            if (i < 4)
            {
                // Placed anew each frame because the rocket moves; with a half width of 0.2, the
                // near face stays 0.25 from the centre of mass.
                block.Transform.Position = coast.Flight.Body.WorldCenterOfMass + new Vector3(0.45f, 0f, 0f);
            }
            else if (block.IsAlive())
            {
                EngineObject.Destroy(block.GameObject);
            }

            // Wind counts as having acted when either segment value changes across the frame.
            var windBefore = (coast.Wind.SegmentTime, coast.Wind.SegmentStart);
            coast.Frame();
            acted.Add((Time.PhysicsTime, coast.Steering.LastVelocityChange != 0f, (coast.Wind.SegmentTime, coast.Wind.SegmentStart) != windBefore));
        }

        Assert.NotEmpty(coast.Contacts.Times);
        foreach (var (time, steered, blown) in acted)
        {
            // Only contacts from earlier steps count, with 1e-9 absorbing rounding; with none,
            // negative infinity makes the step free.
            var last = coast.Contacts.Times.Where(t => t < time - 1e-9).DefaultIfEmpty(double.NegativeInfinity).Max();
            // The limit is 0.03 s: a contact one step back (0.02 s) still suspends, one two steps
            // back (0.04 s) does not.
            var free = time - last > 1.5 * Dt;
            Assert.True(free == steered && free == blown, $"at {time:F2} s (last contact {last:F2} s) steered {steered}, blown {blown}");
        }

        // The comparison above would also hold if nothing were ever suspended, so both a suspended
        // step and a resumed last step are required.
        Assert.Contains(acted, a => !a.Steered);
        Assert.True(acted[^1].Steered && acted[^1].Blown);
    }

    [Fact]
    public void NothingActsDuringTheCountdownOrTheAutomaticLiftoffEvenWithAnEmptyTank()
    {
        using var coast = new CoastFlight(coast: false);
        var thrust = coast.Flight.Thrust;
        // The zero multiplier empties the tank, so remaining fuel cannot be what keeps steering
        // and wind off.
        thrust.ApplyTierMultipliers(1f, 0f, thrust.maxAscentSpeed);
        Assert.Equal(0f, thrust.CurrentFuel);
        coast.Flight.Input.HoldKey(Key.D);
        for (var i = 0; i < 1000 && thrust.LaunchState != RocketLaunchState.PlayerControl; i++)
        {
            coast.Frame();
            Assert.Equal(0f, coast.Steering.LastVelocityChange);
            Assert.False(coast.Wind.InEpisode);
        }

        // Shows that the loop ended by reaching player control and not by running out of its 1000
        // frames.
        Assert.Equal(RocketLaunchState.PlayerControl, thrust.LaunchState);
    }

    [Fact]
    public void NothingActsInTheClassicWorld()
    {
        using var coast = new CoastFlight(fixedSpatialWorld: false);
        coast.Flight.Input.HoldKey(Key.D);
        for (var i = 0; i < 200; i++)
        {
            coast.Frame();
            Assert.Equal(0f, coast.Steering.LastVelocityChange);
            Assert.False(coast.Wind.InEpisode);
        }
    }
}
