using Kestrovane.Engine.Mathematics;

namespace Kestrovane.Gameplay.Rocket;

/// <summary>
/// Powered heading guidance: while the player fires the engine in the fixed spatial world, the velocity in the
/// flight plane turns toward the commanded bank at a bounded rate and its speed grows by the tapered net
/// acceleration; contacts hand the rocket back to plain physics.
/// </summary>
public sealed partial class RocketThrustController
{
    public const float MinimumLateralReversalTimeSeconds = 0.1f;

    /// <summary>Degrees per radian, as the heading maths uses it.</summary>
    private const float DegreesPerRadian = 57.29578f;

    /// <summary>Time for a 90° heading sweep: linear in the purchased gain, with the square root of the model's lateral multiplier.</summary>
    internal static float ReversalTimeFor(float baseReversalTime, float purchasedGain, float lateralMultiplier) =>
        Math.Max(MinimumLateralReversalTimeSeconds, baseReversalTime / (purchasedGain * MathF.Sqrt(lateralMultiplier / purchasedGain)));

    /// <summary>
    /// Heading error from <paramref name="heading"/> to <paramref name="target"/> in [-180, 180]; an exact
    /// reversal turns toward <paramref name="lastTurnIntent"/>.
    /// </summary>
    internal static float HeadingError(float heading, float target, float lastTurnIntent)
    {
        var error = Maths.Repeat(target - heading, 360f);
        if (error > 180f)
        {
            error -= 360f;
        }

        if (MathF.Abs(MathF.Abs(error) - 180f) < 0.001f)
        {
            error = lastTurnIntent * 180f;
        }

        return error;
    }

    /// <summary>The heading rate (degrees/s) while catching up after an obstacle hit, for a live speed in world units per second.</summary>
    internal static float RecoveryHeadingRate(float rate, float physicalSpeed) =>
        Math.Max(rate, Math.Clamp(physicalSpeed / 0.35f * DegreesPerRadian, 514.2857f, 900f));
}
