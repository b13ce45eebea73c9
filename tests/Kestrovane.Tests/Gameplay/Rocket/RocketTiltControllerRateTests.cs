using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Tests.Gameplay.Rocket;

public class RocketTiltControllerRateTests
{
    private const float Step = 0.02f;

    // Braking B removes B·Δt of rate per step; the rocket moves rate·Δt in each step until the rate is gone.
    private static float WholeStepStop(float rate, float braking, float dt)
    {
        var travelled = 0f;
        for (var guard = 0; rate > 0f && guard < 100_000; guard++)
        {
            travelled += rate * dt;
            rate -= braking * dt;
        }

        return travelled;
    }

    [Theory]
    [InlineData(0.001f, 130.9f, Step, 5.236f)]
    [InlineData(0.05f, 130.9f, Step, 5.236f)]
    [InlineData(0.3f, 130.9f, Step, 5.236f)]
    [InlineData(1.0f, 130.9f, Step, 5.236f)]
    [InlineData(0.17f, 40f, 1f / 60f, 3f)]
    [InlineData(7.5f, 2f, 0.05f, 10f)]
    [InlineData(100f, 130.9f, Step, 5.236f)]
    public void StoppingRateFitsTheDistanceInWholeSteps(float distance, float braking, float dt, float maximum)
    {
        var rate = RocketTiltController.MaximumStoppingRate(distance, braking, dt, maximum);

        Assert.InRange(rate, 0f, maximum);
        var stop = WholeStepStop(rate, braking, dt);
        var tolerance = 1e-4f * (1f + distance);
        Assert.True(stop <= distance + tolerance, $"stop {stop} overshoots {distance}");
        if (rate < maximum)
        {
            // The largest such rate: it uses the whole distance, and anything faster overshoots.
            Assert.Equal(distance, stop, tolerance);
            Assert.True(WholeStepStop(rate * 1.01f, braking, dt) > distance);
        }
        else
        {
            Assert.Equal(RocketTiltController.StoppingDistance(maximum, braking, dt), WholeStepStop(maximum, braking, dt), tolerance);
        }
    }

    [Theory]
    [InlineData(0f, 130.9f, Step, 5f)]
    [InlineData(-1f, 130.9f, Step, 5f)]
    [InlineData(1f, 0f, Step, 5f)]
    [InlineData(1f, 130.9f, 0f, 5f)]
    [InlineData(float.NaN, 130.9f, Step, 5f)]
    public void NoRoomOrNoBrakingGivesRest(float distance, float braking, float dt, float maximum) =>
        Assert.Equal(0f, RocketTiltController.MaximumStoppingRate(distance, braking, dt, maximum));

    // maximum 5 rad/s with rise 0.08 s and brake 0.04 s: 1.25 and 2.5 rad/s of change per 0.02 s step.
    [Theory]
    [InlineData(0f, 5f, 1.25f)] // rising
    [InlineData(4.5f, 5f, 5f)] // reaches the target, never past it
    [InlineData(5f, 1f, 2.5f)] // braking
    [InlineData(1f, 0.5f, 0.5f)] // braking onto the target
    [InlineData(3f, -5f, 0.5f)] // reversal still braking at the end of the step
    [InlineData(1f, -5f, -0.75f)] // stops after 0.008 s, then rises for 0.012 s
    [InlineData(-1f, 5f, 0.75f)]
    [InlineData(0f, 0f, 0f)]
    public void NextRateIsLimitedByRiseAndBrake(float current, float target, float expected) =>
        Assert.Equal(expected, RocketTiltController.NextRate(current, target, 5f, Step, 0.08f, 0.04f), 4);

    [Fact]
    public void NextRateNeverCrossesTheTargetOverManySteps()
    {
        var rate = -5f;
        for (var i = 0; i < 50; i++)
        {
            var next = RocketTiltController.NextRate(rate, 2f, 5f, Step, 0.08f, 0.04f);
            Assert.True(next <= 2f + 1e-6f);
            Assert.True(MathF.Abs(next - rate) <= 2.5f + 1e-5f);
            rate = next;
        }

        Assert.Equal(2f, rate);
    }

    [Theory]
    [InlineData(false, false, 0, 0f, 0f, 0f)]
    [InlineData(true, false, -1, 0.8f, 0.5f, -1f)] // a button beats tilt and keys
    [InlineData(false, true, 1, -0.8f, -0.5f, 1f)]
    [InlineData(true, true, 1, 0f, 0f, 1f)] // both held: the last pressed wins
    [InlineData(true, true, -1, 0f, 0f, -1f)]
    [InlineData(false, false, 0, 0.4f, -1f, 0.4f)] // tilt beats the keyboard
    [InlineData(false, false, 0, 0.005f, -0.7f, -0.7f)] // tilt inside the dead zone is ignored
    [InlineData(false, false, 0, 0f, 0.009f, 0f)] // so is a tiny stick value
    public void InputPriority(bool left, bool right, int recent, float tilt, float keyboard, float expected) =>
        Assert.Equal(expected, RocketTiltController.ResolveSteeringInput(left, right, recent, tilt, keyboard));
}
