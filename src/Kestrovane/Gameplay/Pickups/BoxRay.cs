using System.Numerics;

namespace Kestrovane.Gameplay.Pickups;

/// <summary>Ray against an axis-aligned box by slabs; a ray starting inside the box hits at distance 0.</summary>
internal static class BoxRay
{
    /// <summary>Whether the ray from <paramref name="origin"/> along <paramref name="direction"/> (any length) meets the box within <paramref name="maxDistance"/> world units.</summary>
    public static bool Hits(Vector3 origin, Vector3 direction, Vector3 center, Vector3 extents, float maxDistance)
    {
        var length = direction.Length();
        if (!(length > 0f))
        {
            return Inside(origin - center, extents);
        }

        var d = direction / length;
        var o = origin - center;
        var near = 0f;
        var far = maxDistance;
        return Slab(o.X, d.X, extents.X, ref near, ref far)
            && Slab(o.Y, d.Y, extents.Y, ref near, ref far)
            && Slab(o.Z, d.Z, extents.Z, ref near, ref far);
    }

    private static bool Slab(float o, float d, float half, ref float near, ref float far)
    {
        if (MathF.Abs(d) < 1e-12f)
        {
            return o >= -half && o <= half;
        }

        var t1 = (-half - o) / d;
        var t2 = (half - o) / d;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }

        near = MathF.Max(near, t1);
        far = MathF.Min(far, t2);
        return near <= far;
    }

    private static bool Inside(Vector3 p, Vector3 half) =>
        MathF.Abs(p.X) <= half.X && MathF.Abs(p.Y) <= half.Y && MathF.Abs(p.Z) <= half.Z;
}
