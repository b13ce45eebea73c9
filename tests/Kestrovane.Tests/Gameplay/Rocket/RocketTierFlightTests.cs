/*
 * Flies the rocket tiers MK1 to MK5 in turn with one scripted pilot and checks that each peaks
 * higher than the tier before it. The theory builds a fresh scene per tier, sets unlocks and
 * selection before loading, then hands the scene to the flight loop, which steps it frame by frame
 * and returns the greatest altitude seen. Peaks are compared only after all five flights, so each
 * one is printed even when the order turns out wrong.
 */
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Physics;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Progression;
using Xunit.Abstractions;

namespace Kestrovane.Tests.Gameplay.Rocket;

public sealed class RocketTierFlightTests(ITestOutputHelper output)
{
    // Long enough for the best model to climb, run dry and fall all the way back.
    private const double TimeCapSeconds = 400.0;

    /// <summary>
    /// The headless pilot's flight: thrust held until dry, a right–left–right tap pattern every 4 s of player
    /// control, to the settled wreck or a rest on the ground.
    /// </summary>
    private static float FlyToTheEnd(RocketTierFlightScene scene)
    {
        var input = scene.World.Host.Input;
        var maxAltitude = 0f;
        double? control = null;
        for (var elapsed = 0.0; elapsed < TimeCapSeconds; elapsed += RocketTierFlightScene.Step)
        {
            var thrust = scene.Thrust;
            // Both conditions are needed to stop early: results alone can be ready while the wreck
            // still moves. A rocket that rests uncrashed never meets them and runs to the time
            // cap.
            if (scene.Crash.ResultsReady && scene.Body.Constraints == RigidbodyConstraints.FreezeAll)
            {
                break;
            }

            if (thrust.LaunchState == RocketLaunchState.PlayerControl)
            {
                // Only the first frame of player control is kept, so the tap pattern starts at
                // phase 0 there.
                control ??= elapsed;
            }

            // With control gained at 6.0 s, an elapsed 12.05 s gives 6.05 % 4 = 2.05, inside the
            // second right tap. Before control the phase is 0 too, hence the null checks on D and
            // A.
            var phase = (elapsed - (control ?? elapsed)) % 4.0;
            Hold(input, Key.Space, thrust.CurrentFuel > 0f);
            Hold(input, Key.D, control is not null && (phase < 0.1 || phase is >= 2.0 and < 2.1));
            Hold(input, Key.A, control is not null && phase is >= 1.0 and < 1.2);
            scene.Frame();
            maxAltitude = MathF.Max(maxAltitude, scene.Altitude);
        }

        input.ReleaseAllKeys();
        return maxAltitude;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_model_climbs_higher_than_the_one_before(bool fixedSpatialWorld)
    {
        var altitudes = new List<float>();
        foreach (var tier in (RocketTier[])[RocketTier.MK1, RocketTier.MK2, RocketTier.MK3, RocketTier.MK4, RocketTier.MK5])
        {
            using var scene = new RocketTierFlightScene(fixedSpatialWorld);
            scene.Unlock(RocketTier.MK2, RocketTier.MK3, RocketTier.MK4, RocketTier.MK5);
            scene.Select((int)tier);
            scene.Load();
            Assert.Equal(tier, scene.Tier.ActiveTier);
            altitudes.Add(FlyToTheEnd(scene));
            Assert.True(scene.Crash.IsCrashed, $"{tier} did not end its flight crashed");
            output.WriteLine($"{(fixedSpatialWorld ? "fixed spatial" : "classic")} {tier}: {altitudes[^1]:F1} m");
        }

        // Starts at 1 because MK1 has no predecessor; index i holds the peak of MK(i + 1).
        for (var i = 1; i < altitudes.Count; i++)
        {
            Assert.True(altitudes[i] > altitudes[i - 1], $"MK{i + 1} reached {altitudes[i]} m, MK{i} {altitudes[i - 1]} m");
        }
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
