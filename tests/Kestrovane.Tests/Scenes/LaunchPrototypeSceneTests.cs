/*
 * Flies the shipped flight scene from launch to wreck with scripted keys and checks the shape of
 * the whole flight: climb, empty tank, coast, fall, crash. One loop reads the state left by the
 * previous frame, sets the keys, runs a frame and samples the result, and the asserts after it
 * judge what was gathered. The flight runs once in each spatial world.
 */
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Scenes;

namespace Kestrovane.Tests.Scenes;

public class LaunchPrototypeSceneTests
{
    // Each test runs on a runtime of its own; worlds it creates start from this one.
    public LaunchPrototypeSceneTests() => TestRuntime.Ensure();

    [Fact]
    public void TheGameRegistersTheFlightScene()
    {
        GameScenes.RegisterAll();
        Assert.True(SceneManager.HasScene(GameScenes.LaunchPrototype));
    }

    /// <summary>Hold thrust until dry, tap right, left, right in a 4 s pattern; stop when the wreck is frozen.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ScriptedFlightClimbsRunsDryFallsAndCrashes(bool fixedSpatialWorld)
    {
        using var flight = new LaunchPrototypeSceneFlight(fixedSpatialWorld);
        var maxAltitude = 0f;
        // Negative means the tank has not run dry yet.
        var ranDryAt = -1.0;
        var fellFrom = 0f;
        var elapsed = 0.0;
        double? control = null;
        // Ready results do not end the loop until the body is frozen too. The 120 s limit ends a
        // stuck flight, which then fails in the asserts below.
        for (; elapsed < 120 && !(flight.Crash.ResultsReady && flight.Body.Constraints == RigidbodyConstraints.FreezeAll); elapsed += LaunchPrototypeSceneFlight.Step)
        {
            var thrust = flight.Thrust;
            if (thrust.LaunchState == RocketLaunchState.PlayerControl)
            {
                control ??= elapsed;
            }

            // Before player control the phase is 0, which would count as a tap to the right, so
            // the key lines also test control for null. Right is held for 0.1 s twice and left for
            // 0.2 s once, so both sides get 0.2 s per cycle.
            var phase = (elapsed - (control ?? elapsed)) % 4.0;
            Hold(flight.Input, Key.Space, thrust.CurrentFuel > 0f);
            Hold(flight.Input, Key.D, control is not null && (phase < 0.1 || phase is >= 2.0 and < 2.1));
            Hold(flight.Input, Key.A, control is not null && phase is >= 1.0 and < 1.2);
            flight.Frame();

            var altitude = flight.Altitude;
            var velocity = flight.Body.Velocity;
            foreach (var value in new[] { altitude, velocity.X, velocity.Y, thrust.CurrentFuel, flight.Crash.CurrentHealth, flight.Tilt.CommandedBankDegrees, flight.Tilt.ActualBankDegrees })
            {
                Assert.True(float.IsFinite(value), $"non-finite flight value at {elapsed:F2} s");
            }

            maxAltitude = MathF.Max(maxAltitude, altitude);
            // Latches the first dry frame; a later maximum above this altitude proves that the
            // rocket coasted upwards.
            if (ranDryAt < 0 && control is not null && thrust.CurrentFuel <= 0f)
            {
                ranDryAt = elapsed;
                fellFrom = altitude;
            }
        }

        Assert.True(maxAltitude > 300f, $"climbed only {maxAltitude} m");
        Assert.True(ranDryAt > 0, "the tank never ran dry");
        Assert.True(maxAltitude > fellFrom, "no coast after the tank ran dry");
        Assert.True(flight.Crash.IsCrashed && flight.Crash.ResultsReady, $"flight did not end crashed within {elapsed:F0} s");
        Assert.Equal(RigidbodyConstraints.FreezeAll, flight.Body.Constraints);
        Assert.True(flight.Altitude < 1f, $"wreck rests {flight.Altitude} m up");
    }

    private static void Hold(ScriptedInput input, Key key, bool held)
    {
        if (held)
        {
            input.HoldKey(key);
        }
        else
        {
            input.ReleaseKey(key);
        }
    }
}
