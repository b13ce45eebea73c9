using System.Numerics;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Gameplay.Pickups;

public sealed partial class AirbornePickup
{
    public const int MaximumSweepEvaluations = 256;
    private const float TouchTolerance = 0.00001f;

    /// <summary>Capsule evaluations the last fuel sweep made (0 when the broad phase refused).</summary>
    public int LastSweepEvaluations { get; private set; }

    /// <summary>
    /// Whether the rocket's capsule touches this can's trigger box at any moment while the rocket's centre of
    /// mass moves straight from <paramref name="from"/> to <paramref name="to"/> and its rotation turns from
    /// <paramref name="fromRotation"/> to <paramref name="toRotation"/>. Conservative advancement: each step
    /// moves no farther than any capsule point could travel before touching, so no pass-through is missed.
    /// </summary>
    public bool FuelSweepTouches(Vector3 from, Quaternion fromRotation, Vector3 to, Quaternion toRotation)
        => FuelSweepTouches(from, fromRotation, to, toRotation, origin);

    // The same against the can's box centred at anchor (where a travelling can stands at the later pose).
    private bool FuelSweepTouches(Vector3 from, Quaternion fromRotation, Vector3 to, Quaternion toRotation, Vector3 anchor)
    {
        LastSweepEvaluations = 0;
        if (owner?.RocketCapsule is not { } capsule || !capsule.IsAlive() || !capsule.Enabled || owner.RocketBody is not { } rocket
            || !rocket.IsAlive() || !trigger.IsAlive())
        {
            return false;
        }

        var scale = Vector3.Abs(capsule.Transform.LossyScale);
        var axis = capsule.Direction;
        var r = capsule.Radius * MathF.Max(Component(scale, (axis + 1) % 3), Component(scale, (axis + 2) % 3));
        var h = MathF.Max(capsule.Height * Component(scale, axis) * 0.5f - r, 0f);
        var u = Unit(axis);
        var offset = scale * (capsule.Center - rocket.CenterOfMass);
        var reach = r + h + offset.Length();

        var half = trigger.Size * 0.5f;
        var d = to - from;
        var broad = half + new Vector3(reach);
        if (!InsideBox(from - anchor, broad) && !InsideBox(to - anchor, broad))
        {
            var length2 = d.LengthSquared();
            if (length2 < 1e-12f || !BoxRay.Hits(from, d, anchor, broad, MathF.Sqrt(length2)))
            {
                return false;
            }
        }

        var c = MathF.Min(MathF.Abs(Quaternion.Dot(fromRotation, toRotation)), 1f);
        var angle = c > 0.999999f ? 0f : 2f * MathF.Acos(c);
        var bound = d.Length() + reach * angle;

        var t = 0f;
        for (var evaluation = 1; ; evaluation++)
        {
            LastSweepEvaluations = evaluation;
            var q = Quaternion.Slerp(fromRotation, toRotation, t);
            var center = from + d * t + Vector3.Transform(offset, q) - anchor;
            var w = Vector3.Transform(u, q);
            var distance = SegmentBoxDistance(center - h * w, center + h * w, half);
            var touching = distance - r <= TouchTolerance;
            if (t >= 1f || touching)
            {
                return touching;
            }

            if (bound < 1e-9f)
            {
                return false;
            }

            var next = MathF.Min(t + (distance - r) / bound * 0.9f, 1f);
            if (next <= t || evaluation >= MaximumSweepEvaluations)
            {
                return false;
            }

            t = next;
        }
    }

    /// <summary>Distance from the segment <paramref name="a"/>–<paramref name="b"/> to the box of half-extents <paramref name="half"/> centred at the origin; 0 when they meet.</summary>
    public static float SegmentBoxDistance(Vector3 a, Vector3 b, Vector3 half)
    {
        // The squared distance is convex along the segment, so a ternary search finds its minimum.
        var ab = b - a;
        float lo = 0f, hi = 1f;
        for (var i = 0; i < 32; i++)
        {
            var m1 = Math.Clamp((2f * lo + hi) / 3f, 0f, 1f);
            var m2 = Math.Clamp((lo + 2f * hi) / 3f, 0f, 1f);
            if (PointBoxDistanceSquared(a + ab * m2, half) > PointBoxDistanceSquared(a + ab * m1, half))
            {
                hi = m2;
            }
            else
            {
                lo = m1;
            }
        }

        var best = Math.Clamp((lo + hi) * 0.5f, 0f, 1f);
        var f = MathF.Min(PointBoxDistanceSquared(a, half), MathF.Min(PointBoxDistanceSquared(b, half), PointBoxDistanceSquared(a + ab * best, half)));
        return MathF.Sqrt(f);
    }

    /// <summary>Squared distance from <paramref name="point"/> to the box of half-extents <paramref name="half"/> centred at the origin.</summary>
    public static float PointBoxDistanceSquared(Vector3 point, Vector3 half)
    {
        var x = MathF.Max(MathF.Abs(point.X) - half.X, 0f);
        var y = MathF.Max(MathF.Abs(point.Y) - half.Y, 0f);
        var z = MathF.Max(MathF.Abs(point.Z) - half.Z, 0f);
        return x * x + y * y + z * z;
    }

    private static bool InsideBox(Vector3 p, Vector3 half) =>
        MathF.Abs(p.X) <= half.X && MathF.Abs(p.Y) <= half.Y && MathF.Abs(p.Z) <= half.Z;

    private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Vector3 Unit(int axis) => axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
}
