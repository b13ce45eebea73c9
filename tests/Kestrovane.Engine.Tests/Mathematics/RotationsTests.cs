/*
 * Pins down the rotation convention that the helpers share: angles in degrees, +Z as forward, +Y
 * as up. Euler is checked against hand-worked directions first, and the ToEuler and RotateTowards
 * tests then use it to build their inputs. Results are mostly judged by where they send a vector
 * or by the angle between two rotations, because different angle triples or quaternions can
 * describe one rotation. Degenerate inputs such as zero, parallel and opposite vectors have tests
 * of their own.
 */
using System.Numerics;
using Kestrovane.Engine.Mathematics;

namespace Kestrovane.Engine.Tests.Mathematics;

public class RotationsTests
{
    /// <summary>
    /// A NaN distance makes the comparison false, so a NaN result fails here as well.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static void AssertFinite(Quaternion q) =>
        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W), $"{q}");

    /// <summary>
    /// Last row traced: pitch 45 takes (0, 0, 1) to (0, -0.707, 0.707), then yaw 90 about world up
    /// swings the z part onto x, giving (0.707, -0.707, 0). Yaw first would give another direction.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)] // positive yaw turns right
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)] // positive pitch tilts down
    [InlineData(-90f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 75f, 0f, 0f, 1f)] // roll leaves forward alone
    [InlineData(45f, 90f, 0f, 0.70710678f, -0.70710678f, 0f)] // pitch first, then yaw about world up
    public void Euler_turns_forward_as_the_convention_says(float pitch, float yaw, float roll, float x, float y, float z) =>
        AssertClose(new Vector3(x, y, z), Vector3.Transform(Vector3.UnitZ, Rotations.Euler(pitch, yaw, roll)));

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-45f, 170f, -60f)]
    [InlineData(80f, 300f, 10f)]
    [InlineData(-89f, 45f, 120f)]
    [InlineData(89.8f, 40f, 170f)] // close to the pole, large roll
    [InlineData(-89.9f, 40f, -170f)]
    [InlineData(90f, 30f, 0f)]
    [InlineData(-90f, 200f, 40f)] // straight up with roll: roll folds into yaw
    public void ToEuler_round_trips_to_the_same_rotation(float pitch, float yaw, float roll)
    {
        var rotation = Rotations.Euler(pitch, yaw, roll);
        var angles = Rotations.ToEuler(rotation);
        // Angles come back wrapped to 0 up to but not including 360, so an authored pitch of -45
        // is read as 315.
        foreach (var angle in new[] { angles.X, angles.Y, angles.Z })
        {
            Assert.InRange(angle, 0f, 359.9999f);
        }

        // Compares rotations, not angles: at pitch 90 or -90 yaw and roll turn about the same
        // axis, so many triples are equally right.
        Assert.True(Rotations.Angle(rotation, Rotations.Euler(angles)) < 0.1f, $"{angles} for ({pitch}, {yaw}, {roll})");
    }

    [Theory]
    [InlineData(30f, 40f, 0f)]
    [InlineData(350f, 10f, 5f)]
    public void ToEuler_returns_the_authored_angles_away_from_the_poles(float pitch, float yaw, float roll)
    {
        var angles = Rotations.ToEuler(Rotations.Euler(pitch, yaw, roll));
        // Works only for angles already in the returned form, hence 350 and not -10 in the second
        // row.
        AssertClose(new Vector3(pitch, yaw, roll), angles, 1e-2f);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 90f)]
    [InlineData(-1f, 0f, 0f, 0f, 270f)]
    [InlineData(0f, 0f, -1f, 0f, 180f)]
    [InlineData(0f, -1f, 1f, 45f, 0f)]
    public void LookRotation_aims_forward_with_up_kept_upright(float x, float y, float z, float pitch, float yaw)
    {
        var forward = new Vector3(x, y, z);
        var rotation = Rotations.LookRotation(forward);
        AssertClose(Vector3.Normalize(forward), Vector3.Transform(Vector3.UnitZ, rotation));
        // Aiming alone would also accept an upside-down result, so the turned up axis must still
        // point upwards.
        Assert.True(Vector3.Transform(Vector3.UnitY, rotation).Y > 0f);
        var angles = Rotations.ToEuler(rotation);
        Assert.Equal(pitch, angles.X, 1e-2f);
        Assert.Equal(yaw, angles.Y, 1e-2f);
        // Roll may come back as 359.999 instead of 0, so the wrapped difference is compared. Pitch
        // and yaw above are compared directly.
        Assert.Equal(0f, Maths.DeltaAngle(0f, angles.Z), 1e-2f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(float.PositiveInfinity, 0f, 0f)]
    [InlineData(float.NaN, 1f, 0f)]
    public void LookRotation_of_no_direction_is_identity(float x, float y, float z) =>
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(new Vector3(x, y, z)));

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -3f, 0f)]
    public void LookRotation_parallel_to_up_still_aims_without_NaN(float x, float y, float z)
    {
        // With forward along up their cross product is zero, and normalising it would give NaN. A
        // fallback axis is needed, and the test leaves its choice open.
        var forward = new Vector3(x, y, z);
        var rotation = Rotations.LookRotation(forward, Vector3.UnitY);
        AssertFinite(rotation);
        Assert.Equal(1f, rotation.Length(), 1e-5f);
        AssertClose(Vector3.Normalize(forward), Vector3.Transform(Vector3.UnitZ, rotation));
    }

    [Theory]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, -1f, 0f)]
    [InlineData(0f, 0f, 2f, 0f, 0f, -5f)]
    [InlineData(1f, 1f, 0f, -1f, -1f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f)]
    public void FromToRotation_turns_from_onto_to(float fx, float fy, float fz, float tx, float ty, float tz)
    {
        var from = new Vector3(fx, fy, fz);
        var to = new Vector3(tx, ty, tz);
        var rotation = Rotations.FromToRotation(from, to);
        AssertFinite(rotation);
        // Opposite vectors have no unique turning axis, so only the place where from lands is
        // checked. Both sides are normalised because the inputs differ in length, as in 2 against
        // -5.
        AssertClose(Vector3.Normalize(to), Vector3.Normalize(Vector3.Transform(from, rotation)));
    }

    [Fact]
    public void FromToRotation_with_a_zero_vector_is_identity() =>
        Assert.Equal(Quaternion.Identity, Rotations.FromToRotation(Vector3.Zero, Vector3.UnitX));

    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(200f, 90f)]
    public void RotateTowards_turns_by_at_most_the_step(float maxDegrees, float expectedAngle)
    {
        var target = Rotations.Euler(0f, 90f, 0f);
        var turned = Rotations.RotateTowards(Quaternion.Identity, target, maxDegrees);
        // The target is 90 degrees away: a step of 30 stops at 30, while a step of 200 must stop
        // at the target and not overshoot.
        Assert.Equal(expectedAngle, Rotations.Angle(Quaternion.Identity, turned), 1e-2f);
    }
}
