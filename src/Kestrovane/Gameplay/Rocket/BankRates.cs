using Kestrovane.Engine.Mathematics;

namespace Kestrovane.Gameplay.Rocket;

/// <summary>
/// The discrete-time rate limits behind the bank controller. Everything here works in whole physics steps: a rate
/// held for one step moves the bank by rate × Δt, and braking removes B × Δt per step. Rates and distances share
/// one unit (degrees or radians), times are seconds.
/// </summary>
internal static class BankRates
{
    /// <summary>
    /// The largest rate from which <paramref name="distance"/> can still be stopped in whole steps of
    /// <paramref name="deltaTime"/> braking at <paramref name="braking"/>, at most <paramref name="maximum"/>.
    /// </summary>
    public static float MaximumStoppingRate(float distance, float braking, float deltaTime, float maximum)
    {
        var s = braking * deltaTime;
        if (!(distance > 0f) || !(s > 0f) || !(maximum > 0f))
        {
            return 0f;
        }

        if (distance >= StoppingDistance(maximum, braking, deltaTime))
        {
            return maximum;
        }

        var k = MathF.Max(1f, MathF.Ceiling((MathF.Sqrt(8f * distance / (s * deltaTime) + 1f) - 1f) / 2f));
        var rate = (distance / deltaTime + s * k * (k - 1f) / 2f) / k;
        return Maths.Clamp(rate, 0f, maximum);
    }

    /// <summary>Distance covered from <paramref name="speed"/> while braking to rest in whole steps.</summary>
    public static float StoppingDistance(float speed, float braking, float deltaTime)
    {
        var s = braking * deltaTime;
        if (!(speed > 0f) || !(s > 0f))
        {
            return 0f;
        }

        var n = MathF.Ceiling(speed / s);
        return (n * speed - s * n * (n - 1f) / 2f) * deltaTime;
    }

    /// <summary>
    /// One step of a rate toward <paramref name="target"/>, limited by the rise acceleration when speeding up and
    /// by the brake deceleration when slowing down or reversing.
    /// </summary>
    public static float NextRate(float current, float target, float maximum, float deltaTime, float riseTime, float brakeTime)
    {
        var rise = maximum / MathF.Max(RocketTiltController.MinimumResponseTimeSeconds, riseTime);
        var brake = maximum / MathF.Max(RocketTiltController.MinimumResponseTimeSeconds, brakeTime);
        if (current * target < 0f)
        {
            var stopTime = MathF.Abs(current) / brake;
            if (deltaTime <= stopTime)
            {
                return Maths.MoveTowards(current, 0f, brake * deltaTime);
            }

            return Maths.MoveTowards(0f, target, rise * (deltaTime - stopTime));
        }

        var step = MathF.Abs(target) < MathF.Abs(current) ? brake * deltaTime : rise * deltaTime;
        return Maths.MoveTowards(current, target, step);
    }
}
