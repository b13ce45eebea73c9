/*
 * Checks the distance helpers and the fuel can's swept touch test. The first two theories feed
 * hand-computed cases to the segment and point distance functions. The third places a can far from
 * the rocket and derives the capsule's world size from the live collider. From that it builds a
 * start and an end pose for each kind of pass and asks whether the motion between them touches.
 * The poses go in as arguments, so the rocket itself is not moved. The same call is then repeated
 * to show that it allocates nothing.
 */
using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Physics;
using Kestrovane.Gameplay.Pickups;

namespace Kestrovane.Tests.Gameplay.Pickups;

public sealed class AirbornePickupSweepTests
{
    /// <summary>
    /// The box is centred on the origin and the third vector holds its half sizes. In the diagonal
    /// row the line x + y = 4 passes the corner (1, 1) at its midpoint (2, 2), which gives √2.
    /// Beside the edge, the gap is 2 in both x and z, which gives √8.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, float> Segments => new()
    {
        { "parallel to a face, above it", new(-2f, 1.5f, 0f), new(2f, 1.5f, 0f), new(1f, 1f, 1f), 0.5f },
        { "parallel beside an edge", new(3f, -5f, 3f), new(3f, 5f, 3f), new(1f, 1f, 1f), MathF.Sqrt(8f) },
        { "diagonal past a corner", new(3f, 1f, 0f), new(1f, 3f, 0f), new(1f, 1f, 1f), MathF.Sqrt(2f) },
        { "crossing the box", new(-5f, 0.2f, 0.3f), new(5f, -0.2f, 0.1f), new(1f, 1f, 1f), 0f },
        { "wholly inside", new(-0.5f, 0f, 0f), new(0.5f, 0.2f, 0f), new(1f, 2f, 3f), 0f },
        { "a point outside", new(0f, 4f, 0f), new(0f, 4f, 0f), new(1f, 1f, 1f), 3f },
        { "ending short of the box", new(-9f, 0f, 0f), new(-4f, 0f, 0f), new(1f, 1f, 1f), 3f },
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void Segment_to_box_distance(string _, Vector3 a, Vector3 b, Vector3 half, float expected)
    {
        Assert.Equal(expected, AirbornePickup.SegmentBoxDistance(a, b, half), 3);
        // Swapping the ends must not change the distance.
        Assert.Equal(expected, AirbornePickup.SegmentBoxDistance(b, a, half), 3);
    }

    /// <summary>
    /// The overshoot past each face is squared and summed: (-2, 3, 0) against half sizes of 1 gives
    /// 1² + 2² = 5, and a point inside gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(2f, 0f, 0f, 1f)]
    [InlineData(-2f, 3f, 0f, 5f)]
    [InlineData(0.5f, -0.5f, 4f, 9f)]
    public void Point_to_box_distance_squared(float x, float y, float z, float expected) =>
        Assert.Equal(expected, AirbornePickup.PointBoxDistanceSquared(new Vector3(x, y, z), Vector3.One), 4);

    public enum Pass
    {
        StraightThroughAtSpeed,
        InsideByFiveMillimetres,
        MissedByOneCentimetre,
        TurningNoseOnly,
        StandingStillBeside,
    }

    [Theory]
    [InlineData(Pass.StraightThroughAtSpeed, true)]
    [InlineData(Pass.InsideByFiveMillimetres, true)]
    [InlineData(Pass.MissedByOneCentimetre, false)]
    [InlineData(Pass.TurningNoseOnly, true)]
    [InlineData(Pass.StandingStillBeside, false)]
    public void The_fuel_sweep_catches_every_touch_between_two_steps_and_nothing_else(Pass pass, bool collected)
    {
        using var flight = new PickupFlight();
        var can = flight.Can;
        var body = flight.Flight.Body;
        var capsule = body.GetComponent<CapsuleCollider>()!;
        var anchor = body.Position + new Vector3(40f, 60f, 0f);
        can.Activate(anchor);

        // World sizes: a model's tier may scale the rocket.
        var scale = Vector3.Abs(capsule.Transform.LossyScale);
        // The vector from the centre of mass to the capsule's centre, in world units. Poses are
        // given for the centre of mass, so subtracting it from a wanted capsule position gives the
        // pose to pass. It holds as it stands only while the rocket is upright.
        var offset = scale * (capsule.Center - body.CenterOfMass);
        var r = capsule.Radius * MathF.Max(scale.X, scale.Z);
        var half = can.Trigger!.Size * 0.5f;
        var upright = Quaternion.Identity;
        var (from, fromRotation, to, toRotation) = pass switch
        {
            // 30 units in one step: 1500 units/s at 50 steps a second.
            Pass.StraightThroughAtSpeed => (anchor - offset - 15f * Vector3.UnitY, upright, anchor - offset + 15f * Vector3.UnitY, upright),
            Pass.InsideByFiveMillimetres => Beside(-0.005f),
            Pass.MissedByOneCentimetre => Beside(0.01f),
            Pass.TurningNoseOnly => Nose(),
            _ => Beside(0.2f),
        };

        Assert.Equal(collected, can.FuelSweepTouches(from, fromRotation, to, toRotation));
        // Read right after the call under test, because it describes the latest sweep. The bound
        // applies to misses as well as hits.
        Assert.InRange(can.LastSweepEvaluations, 1, AirbornePickup.MaximumSweepEvaluations);

        // Neither end alone touches: only the motion between the two steps can collect.
        if (pass is Pass.StraightThroughAtSpeed or Pass.TurningNoseOnly)
        {
            // One pose given as both ends is a sweep without motion.
            Assert.False(can.FuelSweepTouches(from, fromRotation, from, fromRotation));
            Assert.False(can.FuelSweepTouches(to, toRotation, to, toRotation));
        }

        // Warmed past the runtime's call counting (its one-off bookkeeping is not the sweep's).
        for (var i = 0; i < 100; i++)
        {
            can.FuelSweepTouches(from, fromRotation, to, toRotation);
        }

        // The counter belongs to this thread, so work on other threads does not enter the
        // difference.
        var before = AllocationMeter.Start();
        for (var i = 0; i < 100; i++)
        {
            can.FuelSweepTouches(from, fromRotation, to, toRotation);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        (Vector3, Quaternion, Vector3, Quaternion) Beside(float gap)
        {
            // Puts the capsule's axis one radius plus the gap away from the box's right face, so a
            // negative gap means overlap. The capsule's centre then rises from 10 units below the
            // can to 10 above it.
            var x = anchor.X + half.X + r + gap;
            var start = new Vector3(x, anchor.Y - 10f, anchor.Z) - offset;
            return (start, upright, start + 20f * Vector3.UnitY, upright);
        }

        // The rocket pivots on its centre of mass from upright to lying right; its nose sweeps through the
        // box's near corner, 45° round, and nowhere else.
        (Vector3, Quaternion, Vector3, Quaternion) Nose()
        {
            // Centre of mass to nose tip: up to the capsule's centre, along half of the straight
            // part (zero for a capsule as short as a sphere), then the round cap.
            var reach = offset.Y + MathF.Max(capsule.Height * scale.Y * 0.5f - r, 0f) + r;
            var diagonal = Vector3.Normalize(new Vector3(1f, 1f, 0f));
            // The corner lies half.X · √2 from the box's centre, taking its X and Y sizes as
            // equal. At 45° the nose tip therefore ends 0.05 units inside the corner.
            var center = anchor - diagonal * (reach + half.X * MathF.Sqrt(2f) - 0.05f);
            return (center, upright, center, Rotations.AngleAxis(-90f, Vector3.UnitZ));
        }
    }
}
