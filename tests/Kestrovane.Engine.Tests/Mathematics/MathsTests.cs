/*
 * Pins down the float helpers in Maths: clamping, easing, interpolation, angle wrapping, damped
 * smoothing and comparison. Most tests are tables of inputs with hand-checkable results, including
 * equal or reversed ends. The SmoothDamp tests instead step a simulation in a loop, passing the
 * same velocity variable back by reference each time, since the function keeps its state there.
 */
using System.Numerics;
using Kestrovane.Engine.Mathematics;

namespace Kestrovane.Engine.Tests.Mathematics;

public class MathsTests
{
    private const float Tolerance = 1e-5f;

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.5f, 1f)]
    public void Clamp01_keeps_value_inside_unit_range(float value, float expected) =>
        Assert.Equal(expected, Maths.Clamp01(value));

    /// <summary>
    /// In the last row 2 lies between the bounds, yet the result is 3, the first bound: reversed
    /// bounds are not swapped. Math.Clamp would throw for them.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 3f, 3f)]
    [InlineData(-1f, 0f, 3f, 0f)]
    [InlineData(2f, 0f, 3f, 2f)]
    [InlineData(2f, 3f, 0f, 3f)] // inverted bounds must not throw
    public void Clamp_handles_bounds_in_either_order(float value, float min, float max, float expected) =>
        Assert.Equal(expected, Maths.Clamp(value, min, max));

    /// <summary>
    /// The curve is x * x * (3 - 2x) after clamping to 0..1; for 0.25 that is 0.0625 * 2.5 =
    /// 0.15625.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void Smoothstep_clamps_then_eases(float x, float expected) =>
        Assert.Equal(expected, Maths.Smoothstep(x), Tolerance);

    /// <summary>
    /// The value is first turned into a fraction of the range and then eased. From 20 down to 10,
    /// 12.5 is 0.75 of the way, and 0.5625 * 1.5 = 0.84375. Equal ends give 0 for any value here,
    /// avoiding a division by zero.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 15f, 0.5f)]
    [InlineData(10f, 20f, 12.5f, 0.15625f)]
    [InlineData(10f, 20f, 5f, 0f)]
    [InlineData(10f, 20f, 25f, 1f)]
    [InlineData(20f, 10f, 12.5f, 0.84375f)] // descending ranges ease the other way
    [InlineData(7f, 7f, 7f, 0f)]
    [InlineData(7f, 7f, 100f, 0f)]
    public void SmoothRange_eases_between_ends_and_is_zero_for_equal_ends(float start, float end, float value, float expected) =>
        Assert.Equal(expected, Maths.SmoothRange(start, end, value), Tolerance);

    /// <summary>
    /// For t = 1.5 the plain form gives 2 + 2 * 1.5 = 5, while the clamped one stops at the end
    /// value 4.
    /// </summary>
    [Theory]
    [InlineData(2f, 4f, 0.5f, 3f, 3f)]
    [InlineData(2f, 4f, 1.5f, 5f, 4f)]
    [InlineData(2f, 4f, -1f, 0f, 2f)]
    public void Lerp_extrapolates_and_LerpClamped_does_not(float a, float b, float t, float lerp, float clamped)
    {
        Assert.Equal(lerp, Maths.Lerp(a, b, t), Tolerance);
        Assert.Equal(clamped, Maths.LerpClamped(a, b, t), Tolerance);
    }

    /// <summary>
    /// A descending range works too: (3.5 - 4) / (2 - 4) = 0.25. Equal ends return 0 even when the
    /// value lies far outside.
    /// </summary>
    [Theory]
    [InlineData(2f, 4f, 3f, 0.5f)]
    [InlineData(2f, 4f, 10f, 1f)]
    [InlineData(2f, 4f, -10f, 0f)]
    [InlineData(4f, 2f, 3.5f, 0.25f)]
    [InlineData(3f, 3f, 3f, 0f)]
    [InlineData(3f, 3f, 9f, 0f)]
    public void InverseLerp_is_clamped_and_zero_for_equal_ends(float a, float b, float value, float expected) =>
        Assert.Equal(expected, Maths.InverseLerp(a, b, value), Tolerance);

    /// <summary>
    /// The result counts up from 0, unlike the % operator, which keeps the sign: -725 + 3 * 360 =
    /// 355.
    /// </summary>
    [Theory]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-1f, 360f, 359f)]
    [InlineData(-360f, 360f, 0f)]
    [InlineData(-725f, 360f, 355f)]
    [InlineData(2.5f, 1f, 0.5f)]
    [InlineData(-0.25f, 1f, 0.75f)]
    public void Repeat_wraps_negatives_upward(float t, float length, float expected) =>
        Assert.Equal(expected, Maths.Repeat(t, length), 1e-4f);

    /// <summary>
    /// The spacing of floats near 360 is far wider than 1e-7, so simply adding 360 to this input
    /// rounds to 360 itself.
    /// </summary>
    [Fact]
    public void Repeat_of_tiny_negative_stays_below_length()
    {
        var wrapped = Maths.Repeat(-1e-7f, 360f);
        Assert.InRange(wrapped, 0f, 360f);
    }

    /// <summary>
    /// Results lie above -180 and up to 180, so a half turn is +180 whichever way it is given. From
    /// 350 to 10 the raw difference of -340 becomes 20; from -720 to 725, 1445 becomes 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(0f, 190f, -170f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(180f, 0f, 180f)]
    [InlineData(0f, 181f, -179f)]
    [InlineData(-720f, 725f, 5f)]
    public void DeltaAngle_takes_the_short_way_and_wraps_at_180(float current, float target, float expected) =>
        Assert.Equal(expected, Maths.DeltaAngle(current, target), 1e-3f);

    /// <summary>
    /// A step longer than the remaining distance lands on the target: from 0 to 2 with a step of 3
    /// gives 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 2f, 3f, 2f)]
    [InlineData(5f, -5f, 3f, 2f)]
    [InlineData(5f, 5f, 0f, 5f)]
    public void MoveTowards_steps_at_most_maxDelta(float current, float target, float maxDelta, float expected) =>
        Assert.Equal(expected, Maths.MoveTowards(current, target, maxDelta), Tolerance);

    /// <summary>
    /// The step follows the short way, so 350 moves up by 5 to 355. When the target is within reach
    /// the result is the target as given: 10, not 370.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(350f, 10f, 30f, 10f)]
    [InlineData(10f, 350f, 5f, 5f)]
    [InlineData(170f, -170f, 10f, 180f)]
    public void MoveTowardsAngle_crosses_the_wrap(float current, float target, float maxDelta, float expected) =>
        Assert.Equal(expected, Maths.MoveTowardsAngle(current, target, maxDelta), 1e-3f);

    [Theory]
    [InlineData(0f, 10f, 0.3f)]
    [InlineData(10f, -4f, 0.05f)]
    [InlineData(0f, 1f, 0f)] // smoothing time below the floor
    public void SmoothDamp_converges_without_overshoot(float start, float goal, float smoothTime)
    {
        var current = start;
        var velocity = 0f;
        // Multiplying by the direction lets the same two checks serve rising and falling runs:
        // from 10 to -4 it is -1, which turns each downward step positive.
        var direction = MathF.Sign(goal - start);
        for (var step = 0; step < 600; step++)
        {
            var next = Maths.SmoothDamp(current, goal, ref velocity, smoothTime, 1f / 60f);
            Assert.True((next - current) * direction >= 0f, $"moved away at step {step}");
            Assert.True((goal - next) * direction >= 0f, $"overshot at step {step}: {next}");
            current = next;
        }

        Assert.Equal(goal, current, 1e-3f);
    }

    /// <summary>
    /// At a speed of 100 a step of 0.1 could cover 10 units with the goal only 1 away. The result
    /// must be exactly the goal, and the velocity must be cleared or the next step would carry on
    /// past it.
    /// </summary>
    [Fact]
    public void SmoothDamp_cuts_an_overshoot_to_the_goal_with_zero_velocity()
    {
        var velocity = 100f;
        var result = Maths.SmoothDamp(0f, 1f, ref velocity, 1f, 0.1f);
        Assert.Equal(1f, result);
        Assert.Equal(0f, velocity);
    }

    /// <summary>
    /// Compared exactly, without tolerance. In the 0.1 and 1e8 row, going through the difference to
    /// the target would lose the 0.1 to rounding, and a velocity computed by dividing by the time
    /// step would not be finite.
    /// </summary>
    [Theory]
    [InlineData(3f, 3f, 0f)]
    [InlineData(0f, 5f, 2f)]
    [InlineData(0.1f, 1e8f, 0f)]
    [InlineData(-2f, -2f, 7f)]
    public void SmoothDamp_with_zero_delta_time_changes_nothing(float current, float target, float startVelocity)
    {
        var velocity = startVelocity;
        var result = Maths.SmoothDamp(current, target, ref velocity, 0.2f, 10f, 0f);
        Assert.Equal(current, result);
        Assert.Equal(startVelocity, velocity);

        var angularVelocity = startVelocity;
        Assert.Equal(current, Maths.SmoothDampAngle(current, target, ref angularVelocity, 0.2f, 0f));

        var vectorVelocity = new Vector3(startVelocity);
        var vector = Maths.SmoothDamp(new Vector3(current), new Vector3(target), ref vectorVelocity, 0.2f, 0f);
        Assert.Equal(new Vector3(current), vector);
        Assert.Equal(new Vector3(startVelocity), vectorVelocity);
    }

    /// <summary>
    /// With no distance and no speed, normalising a zero vector or dividing zero by zero would give
    /// NaN, which would then stick in the velocity.
    /// </summary>
    [Fact]
    public void SmoothDamp_of_a_settled_value_stays_put_without_NaN()
    {
        var velocity = 0f;
        Assert.Equal(4f, Maths.SmoothDamp(4f, 4f, ref velocity, 0.3f, 1f / 60f));
        Assert.Equal(0f, velocity);

        var vectorVelocity = Vector3.Zero;
        Assert.Equal(Vector3.One, Maths.SmoothDamp(Vector3.One, Vector3.One, ref vectorVelocity, 0.3f, 1f / 60f));
        Assert.Equal(Vector3.Zero, vectorVelocity);
    }

    [Theory]
    [InlineData(5f, 0.5f)]
    [InlineData(40f, 0.32f)]
    public void SmoothDamp_never_exceeds_the_maximum_speed(float maxSpeed, float smoothTime)
    {
        const float dt = 0.02f;
        var current = 0f;
        var velocity = 0f;
        // The 200 steps cover 4 seconds, at most 160 units at the faster speed, so the goal at
        // 1000 stays far away and the limit stays in force.
        for (var step = 0; step < 200; step++)
        {
            var next = Maths.SmoothDamp(current, 1000f, ref velocity, smoothTime, maxSpeed, dt);
            Assert.True((next - current) / dt <= maxSpeed * 1.001f, $"step {step} moved {(next - current) / dt}/s");
            current = next;
        }

        // The limit is reached, not merely respected.
        Assert.True(velocity > maxSpeed * 0.9f);
    }

    /// <summary>
    /// The goal is diagonal on purpose: a limit of 5 on each axis would allow a combined speed of
    /// about 7.07 and fail the check.
    /// </summary>
    [Fact]
    public void SmoothDamp_3D_limits_the_length_of_the_speed_not_each_axis()
    {
        const float dt = 0.02f;
        const float maxSpeed = 5f;
        var current = Vector3.Zero;
        var velocity = Vector3.Zero;
        for (var step = 0; step < 300; step++)
        {
            current = Maths.SmoothDamp(current, new Vector3(1000f, 1000f, 0f), ref velocity, 0.5f, maxSpeed, dt);
            Assert.True(velocity.Length() <= maxSpeed * 1.001f, $"step {step} speed {velocity.Length()}");
        }

        Assert.True(velocity.Length() > maxSpeed * 0.9f);
    }

    [Fact]
    public void SmoothDamp_3D_converges_and_cuts_overshoot()
    {
        var goal = new Vector3(3f, -2f, 6f);
        var current = Vector3.Zero;
        var velocity = Vector3.Zero;
        var distance = goal.Length();
        for (var step = 0; step < 600; step++)
        {
            current = Maths.SmoothDamp(current, goal, ref velocity, 0.25f, 1f / 60f);
            var next = Vector3.Distance(current, goal);
            // The distance to the goal may not grow from one step to the next; the small slack
            // absorbs rounding.
            Assert.True(next <= distance + 1e-5f, $"moved away at step {step}");
            distance = next;
        }

        Assert.True(distance < 1e-3f);

        var fast = new Vector3(0f, 0f, 100f);
        var result = Maths.SmoothDamp(Vector3.Zero, Vector3.UnitZ, ref fast, 1f, 0.1f);
        Assert.Equal(Vector3.UnitZ, result);
        Assert.Equal(Vector3.Zero, fast);
    }

    [Theory]
    [InlineData(350f, 10f)]
    [InlineData(10f, 350f)]
    [InlineData(-170f, 170f)]
    public void SmoothDampAngle_goes_the_short_way_round(float start, float goal)
    {
        var current = start;
        var velocity = 0f;
        var delta = Maths.DeltaAngle(start, goal);
        for (var step = 0; step < 600; step++)
        {
            current = Maths.SmoothDampAngle(current, goal, ref velocity, 0.2f, 1f / 60f);
        }

        // The smoothed angle is not wrapped: going from 350 to 10 ends near 370. The next check
        // therefore compares it with the goal as an angle.
        Assert.Equal(start + delta, current, 1e-2f);
        Assert.Equal(0f, Maths.DeltaAngle(current, goal), 1e-2f);
    }

    /// <summary>
    /// The allowed gap grows with the values: 0.5 apart passes at a million, while 0.001 apart
    /// fails at 1. Next to zero a purely relative bound would shrink to nothing, yet the tiniest
    /// float must still pass.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1f, 1.001f, false)]
    [InlineData(0f, 1e-45f, true)]
    [InlineData(0f, 1e-5f, false)]
    [InlineData(1e6f, 1000000.5f, true)]
    [InlineData(1e6f, 1000010f, false)]
    public void Approximately_uses_a_relative_tolerance(float a, float b, bool expected) =>
        Assert.Equal(expected, Maths.Approximately(a, b));

    /// <summary>
    /// Differs from MathF.Sign, which returns 0 for 0, so the result can be used as a direction
    /// factor that never cancels a product.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(-0.001f, -1f)]
    public void Sign_counts_zero_as_positive(float value, float expected) =>
        Assert.Equal(expected, Maths.Sign(value));
}
