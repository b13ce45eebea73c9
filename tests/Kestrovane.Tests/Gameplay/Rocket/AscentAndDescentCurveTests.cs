/*
 * Checks the static thrust-taper and descent curves of RocketThrustController without loading a
 * scene or stepping physics. The example table calls the curves while the data is being built, so
 * each row carries a finished actual value beside its expected one and a single theory compares
 * them. A sweep then tests the shape of the taper between the tabulated points, and a last theory
 * tests when a descent step counts as active.
 */
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Tests.Gameplay.Rocket;

public sealed class AscentAndDescentCurveTests
{
    /// <summary>
    /// The speeds below are in m/s: 66.66667 is 240 km/h and 116.66667 is 420 km/h, which is why
    /// the row that falls at 420 km/h sits exactly on the low-altitude cap.
    /// </summary>
    private const float G = 9.81f;
    private const float MaxAscent = 66.66667f;
    private const float MaxFall = 116.66667f;

    // A rocket of mass 1 whose engine gives 3 g upward: the excess over gravity is 2 g.
    private static float ClimbAcceleration(float normalizedSpeed) =>
        RocketThrustController.AscentThrustScale(3f * G, 1f, normalizedSpeed * MaxAscent, G, MaxAscent) * 3f * G - G;

    /// <summary>
    /// Takes the fall speed as positive km/h and hands on a negative vertical speed in m/s, so 36
    /// becomes -10.
    /// </summary>
    private static RocketThrustController.DescentStep Fall(float kilometersPerHour, float altitude, bool firing = false) =>
        RocketThrustController.EvaluateDescentStep(altitude, -kilometersPerHour / 3.6f, G, MaxFall, firing);

    /// <summary>
    /// Descent accelerations are upward-positive and come on top of ordinary gravity, so cancelling
    /// gravity reads as G. At 2000 m, 520 km/h is 144.44 m/s, 5.56 over the cap, which adds 11.11
    /// to G. At 30000 m, 1200 km/h is 27.78 over, and twice that exceeds 2.5 g, so the limit
    /// applies.
    /// </summary>
    public static TheoryData<string, float, float> Examples => new()
    {
        { "taper: full excess at 50 % of the top speed", ClimbAcceleration(0.5f), 2f * G },
        { "taper: excess cut to 27.25 % at 80 %", ClimbAcceleration(0.8f), 0.2725f * 2f * G },
        { "taper: 3 % of the excess at 90 %", ClimbAcceleration(0.9f), 0.03f * 2f * G },
        { "taper: no net climb at the top speed", ClimbAcceleration(1f), 0f },
        { "taper: no engine force without a top speed", RocketThrustController.AscentThrustScale(3f * G, 1f, 0f, G, 0f), 0f },
        { "taper: a weak engine is never tapered", RocketThrustController.AscentThrustScale(0.8f * G, 1f, MaxAscent, G, MaxAscent), 1f },
        { "cap: the authored fall speed up to 500 m", RocketThrustController.EvaluateDescentCap(500f, MaxFall), MaxFall },
        { "cap: 500 km/h at 2000 m", RocketThrustController.EvaluateDescentCap(2000f, MaxFall), 138.8889f },
        { "cap: 800 km/h at 10000 m", RocketThrustController.EvaluateDescentCap(10000f, MaxFall), 222.22223f },
        { "cap: 1100 km/h held above 25000 m", RocketThrustController.EvaluateDescentCap(40000f, MaxFall), 305.5556f },
        { "gravity: 1 up to 500 m", RocketThrustController.EvaluateDescentAccelerationMultiplier(300f), 1f },
        { "gravity: about 2.26 at 8000 m", RocketThrustController.EvaluateDescentAccelerationMultiplier(8000f), 2.2592f },
        { "gravity: 3 above 25000 m", RocketThrustController.EvaluateDescentAccelerationMultiplier(30000f), 3f },
        { "fall at 50 km/h at 8000 m: ramp halves the amplification", Fall(50f, 8000f).Multiplier, 1.6296f },
        { "fall at 50 km/h at 8000 m: about 1.63 g down in all", Fall(50f, 8000f).Acceleration - G, -1.6296f * G },
        { "fall at 1200 km/h at 30000 m: braking capped at 2.5 g", Fall(1200f, 30000f).Acceleration, G + 2.5f * G },
        { "fall at 520 km/h at 2000 m: overspeed braked at 2 per m/s", Fall(520f, 2000f).Acceleration, G + 2f * (520f / 3.6f - 138.8889f) },
        { "fall at the cap: gravity cancelled exactly", Fall(420f, 100f).Acceleration, G },
        { "fall slowly at low altitude: plain gravity", Fall(36f, 100f).Acceleration, 0f },
        { "fall while firing: no descent force", Fall(300f, 8000f, firing: true).Acceleration, 0f },
        { "rising: no descent force", RocketThrustController.EvaluateDescentStep(8000f, 5f, G, MaxFall, false).Acceleration, 0f },
    };

    [Theory]
    [MemberData(nameof(Examples))]
    public void Curves_match_their_worked_examples(string _, float actual, float expected)
    {
        // The tolerance is 0.2 % of the expected value but never below 0.002, so rows that expect
        // zero still have some room.
        Assert.Equal(expected, actual, 0.002f * Math.Max(1f, Math.Abs(expected)));
    }

    [Fact]
    public void The_taper_falls_monotonically_with_flat_joints()
    {
        var previous = 1f;
        for (var n = 0f; n <= 1f; n += 0.001f)
        {
            var m = RocketThrustController.GetAscentAccelerationMultiplier(n);
            // Each sample may exceed the one before only by rounding, and the lower bound also
            // rejects a multiplier that goes negative.
            Assert.InRange(m, 0f, previous + 1e-6f);
            previous = m;
        }

        foreach (var joint in new[] { 0.7f, 0.9f })
        {
            // A central difference across the joint exposes a corner: a straight ramp from 1 at
            // 0.7 to 0.03 at 0.9 would read about -2.4 at the first joint, far outside the allowed
            // 0.1.
            var slope = (RocketThrustController.GetAscentAccelerationMultiplier(joint + 1e-3f) - RocketThrustController.GetAscentAccelerationMultiplier(joint - 1e-3f)) / 2e-3f;
            Assert.InRange(slope, -0.1f, 0.1f);
        }
    }

    [Theory]
    [InlineData(100f, 5f, false)]
    [InlineData(800f, 5f, false)]
    [InlineData(800f, -5f, true)]
    [InlineData(300f, -50f, false)]
    public void Dynamic_descent_counts_only_for_unpowered_falls_above_500_m(float altitude, float verticalSpeed, bool active)
    {
        var step = RocketThrustController.EvaluateDescentStep(altitude, verticalSpeed, G, MaxFall, engineFiring: false);

        Assert.Equal(active, step.Active);
        // The cap is reported for inactive steps too, so it must match in all four rows.
        Assert.Equal(RocketThrustController.EvaluateDescentCap(altitude, MaxFall), step.Cap);
    }
}
