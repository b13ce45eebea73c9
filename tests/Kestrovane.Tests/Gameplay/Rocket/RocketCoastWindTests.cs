/*
 * Exercises the sideways wind that acts on a rocket coasting with an empty tank. One theory checks
 * the pure easing function, and the facts fly a CoastFlight frame by frame and compare the wind's
 * segment state with the rocket's VelocityX. The helpers at the end advance frames and line a test
 * up with the first step of an episode, which the step-counting assertions depend on.
 */
using Kestrovane.Engine.Input;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Tests.Gameplay.Rocket;

public class RocketCoastWindTests
{
    /// <summary>
    /// The expected values fit a smoothstep over a 3 s segment: at 0.75 s the fraction is 0.25, 3 ×
    /// 0.25² − 2 × 0.25³ = 0.15625, and times the target 3 that gives 0.46875.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 0f)]
    [InlineData(3f, 1.5f, 1.5f)]
    [InlineData(3f, 3f, 3f)]
    [InlineData(-3f, 1.5f, -1.5f)]
    [InlineData(-3f, 3f, -3f)]
    [InlineData(3f, 0.75f, 0.46875f)]
    public void TheFirstSegmentEasesToItsTarget(float target, float time, float expected)
    {
        Assert.Equal(expected, RocketCoastWind.WindVelocity(0f, target, time, RocketCoastWind.FirstSegmentSeconds), 5);
    }

    [Fact]
    public void AnEpisodeEasesToThreeMetresPerSecondThenWandersInLongSegments()
    {
        using var coast = new CoastFlight();
        var wind = coast.Wind;
        RunUntilFreshEpisode(coast);
        // The episode may blow either way, so later values are compared through this sign.
        var sign = MathF.Sign(wind.SegmentTarget);
        Assert.Equal((0f, 3f, 3f), (wind.SegmentStart, MathF.Abs(wind.SegmentTarget), wind.SegmentDuration));

        // The episode's first step counts: 75 steps in, 1.5 s have passed.
        Frames(coast, 75 - 1);
        Assert.Equal(1.5f * sign, wind.AppliedImpulse, 3);
        // This makes 151 steps, or 3.02 s. The 3 s segment is over and its 0.02 s excess carries
        // into the next one, which starts from the old target.
        Frames(coast, 76);
        Assert.Equal(3f * sign, wind.SegmentStart);
        Assert.InRange(wind.SegmentTarget, -4f, 4f);
        Assert.InRange(wind.SegmentDuration, 6f, 10f);
        Assert.Equal(0.02f, wind.SegmentTime, 3);
    }

    [Fact]
    public void TheWindsTotalAlwaysEqualsTheWindVelocityThroughSkippedSteps()
    {
        using var coast = new CoastFlight();
        var wind = coast.Wind;
        var runtime = coast.Flight.World.Host.Runtime;
        // Velocity that does not come from the wind, captured once so that the end can show the
        // wind added exactly its own total.
        var ownVelocity = coast.VelocityX - wind.AppliedImpulse;
        var skipped = 0;
        for (var i = 0; i < 500; i++)
        {
            // Two frames in nine lose focus, so 500 frames skip 110, in which neither impulse nor
            // segment time may move.
            var skip = i % 9 >= 7;
            runtime.SetFocus(!skip);
            var before = (wind.AppliedImpulse, wind.SegmentTime);
            coast.Frame();
            if (skip)
            {
                skipped++;
                Assert.Equal(before, (wind.AppliedImpulse, wind.SegmentTime));
            }
        }

        Assert.False(coast.Flight.Crash.IsCrashed);
        Assert.True(skipped > 100 && wind.InEpisode);
        Assert.Equal(RocketCoastWind.WindVelocity(wind.SegmentStart, wind.SegmentTarget, wind.SegmentTime, wind.SegmentDuration), wind.AppliedImpulse);
        Assert.Equal(wind.AppliedImpulse, coast.VelocityX - ownVelocity, 3);
    }

    [Fact]
    public void RefuellingEndsTheEpisodeKeepingItsDriftAndTheNextDryTankStartsAfresh()
    {
        using var coast = new CoastFlight();
        var wind = coast.Wind;
        Frames(coast, 200);
        Assert.True(wind.InEpisode);
        var drift = coast.VelocityX;

        // One percent of fuel is enough to end the episode. Its bookkeeping returns to zero while
        // the velocity already gained stays with the rocket.
        coast.Flight.Thrust.RestoreFuelFraction(0.01f);
        coast.Frame();
        Assert.False(wind.InEpisode);
        Assert.Equal((0f, 0f, 0f, 0f, 0f), (wind.AppliedImpulse, wind.SegmentStart, wind.SegmentTarget, wind.SegmentTime, wind.SegmentDuration));
        Assert.Equal(drift, coast.VelocityX, 3);

        coast.Flight.Input.HoldKey(Key.Space);
        // Burns the restored fuel away so that the tank runs dry a second time; the cap keeps a
        // failure from looping forever.
        for (var i = 0; i < 100 && coast.Flight.Thrust.CurrentFuel > 0f; i++)
        {
            coast.Frame();
        }

        coast.Flight.Input.ReleaseKey(Key.Space);
        RunUntilFreshEpisode(coast);
        Assert.Equal(3f, MathF.Abs(wind.SegmentTarget));
        Assert.Equal(0f, wind.SegmentStart);
    }

    [Fact]
    public void ANonFiniteSteeringInputChangesNothing()
    {
        using var coast = new CoastFlight();
        coast.Flight.Tilt.SetTiltInput(float.NaN);
        Frames(coast, 20);
        Assert.True(float.IsFinite(coast.VelocityX));
        Assert.Equal(0f, coast.Steering.LastVelocityChange);
        Assert.True(float.IsFinite(coast.Wind.AppliedImpulse));
    }

    /// <summary>Runs until the wind has taken exactly one step of an episode.</summary>
    private static void RunUntilFreshEpisode(CoastFlight coast)
    {
        for (var i = 0; i < 50 && !(coast.Wind.InEpisode && coast.Wind.SegmentTime > 0f); i++)
        {
            coast.Frame();
        }

        // One step is 0.02 s and two are 0.04 s, so 0.021 separates a fresh episode from one
        // already under way when the loop began.
        if (coast.Wind.SegmentTime > 0.021f)
        {
            throw new InvalidOperationException("the episode was already running");
        }

        Assert.Equal(0.02f, coast.Wind.SegmentTime, 4);
    }

    private static void Frames(CoastFlight coast, int count)
    {
        for (var i = 0; i < count; i++)
        {
            coast.Frame();
        }
    }
}
