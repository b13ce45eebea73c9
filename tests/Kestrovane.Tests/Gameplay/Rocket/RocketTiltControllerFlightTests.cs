/*
 * Exercises the rocket's bank control inside the running launch scene rather than through its
 * formulas alone. Each test flies to player control, holds or releases steering keys, and steps
 * frames while comparing the controller's target rate and bank with the body's actual motion.
 * Banking right gives a growing bank angle but a negative axis rate, so the signs of the two
 * checks differ.
 */
using System.Numerics;
using Kestrovane.Engine.Input;
using Kestrovane.Tests.Scenes;

namespace Kestrovane.Tests.Gameplay.Rocket;

public class RocketTiltControllerFlightTests
{
    [Fact]
    public void EachTorqueStepLandsOnTheTargetRate()
    {
        using var flight = new LaunchPrototypeSceneFlight();
        flight.RunUntilPlayerControl();
        flight.Input.HoldKey(Key.D);
        // Counts steps with a real target rate; without it the comparison would also pass for a
        // rocket that never turns.
        var moving = 0;
        for (var i = 0; i < 30; i++)
        {
            // Reversing partway makes the run cover braking through zero as well as speeding up.
            if (i == 12)
            {
                flight.Input.ReleaseKey(Key.D);
                flight.Input.HoldKey(Key.A);
            }

            flight.Frame();
            Assert.Equal(flight.Tilt.TargetAxisRate, flight.AxisRate, 3);
            moving += MathF.Abs(flight.Tilt.TargetAxisRate) > 0.5f ? 1 : 0;
        }

        Assert.True(moving > 10, $"only {moving} steps had a real target rate");
    }

    [Fact]
    public void ReleasingAtSpeedSettlesWithoutSwingingBack()
    {
        using var flight = new LaunchPrototypeSceneFlight();
        flight.RunUntilPlayerControl();
        var start = flight.Tilt.ActualBankDegrees;
        flight.Input.HoldKey(Key.D);
        for (var i = 0; i < 8; i++)
        {
            flight.Frame();
        }

        flight.Input.ReleaseKey(Key.D);
        var releasedAt = flight.Tilt.ActualBankDegrees;
        Assert.True(flight.AxisRate < -1f, $"not banking at speed when released: {flight.AxisRate} rad/s");
        var previous = releasedAt;
        for (var i = 0; i < 60; i++)
        {
            flight.Frame();
            var bank = flight.Tilt.ActualBankDegrees;
            // Compared with the previous step, not the release point, so a swing back late in the
            // settling is caught too; 0.01° is allowed for noise.
            Assert.True(bank >= previous - 0.01f, $"bank swung back from {previous} to {bank} at step {i}");
            previous = bank;
        }

        // The bank must coast on by more than 1° after release, which keeps the no-swing-back
        // check from passing on a rocket that simply stopped dead.
        Assert.True(previous > releasedAt + 1f && previous > start + 20f);
        Assert.Equal(flight.Tilt.CommandedBankDegrees, previous, 0.2f);
        Assert.Equal(0f, flight.AxisRate, 0.01f);
    }

    // Banking right swings the nose toward +x: an obstacle touching the nose on the right is pressed into.
    [Theory]
    [InlineData(0.3f, -1f, true)]
    [InlineData(-0.3f, 1f, false)]
    public void ObstacleContactVetoesARotationIntoIt(float side, float normalX, bool vetoed)
    {
        using var flight = new LaunchPrototypeSceneFlight();
        flight.RunUntilPlayerControl();
        flight.Input.HoldKey(Key.D);
        flight.Frame();
        flight.Frame();
        for (var i = 0; i < 5; i++)
        {
            var centre = flight.Body.WorldCenterOfMass;
            // The contact is reported again before each frame because it expires after 1.5 steps.
            // The point lies 0.8 above the centre of mass, and the normal points from the obstacle
            // back to the rocket: at +0.3 a right bank presses into it, at -0.3 it moves away.
            flight.Tilt.RememberObstacleContact(centre + new Vector3(side, 0.8f, 0f), new Vector3(normalX, 0f, 0f));
            flight.Frame();
            Assert.Equal(vetoed, flight.Tilt.TargetAxisRate == 0f);
        }

        // Once the contact is older than 1.5 steps the rotation goes ahead.
        flight.Frame();
        flight.Frame();
        Assert.True(flight.Tilt.TargetAxisRate < 0f);
    }
}
