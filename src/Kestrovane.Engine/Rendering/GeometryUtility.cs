using System.Numerics;
using Kestrovane.Engine.Mathematics;

namespace Kestrovane.Engine.Rendering;

/// <summary>
/// Frustum planes and the plane-versus-box test. Planes face inward (a point is inside when
/// <c>Plane.DotCoordinate(plane, p) ≥ 0</c>), in the order left, right, bottom, top, near, far.
/// </summary>
public static class GeometryUtility
{
    public const int FrustumPlaneCount = 6;

    public static Plane[] CalculateFrustumPlanes(Camera camera)
    {
        var planes = new Plane[FrustumPlaneCount];
        CalculateFrustumPlanes(camera.WorldToClipMatrix, planes);
        return planes;
    }

    /// <summary>Writes the camera's six planes into the caller's array (at least six long).</summary>
    public static void CalculateFrustumPlanes(Camera camera, Span<Plane> planes) => CalculateFrustumPlanes(camera.WorldToClipMatrix, planes);

    /// <summary>
    /// Writes the six planes of a world-to-clip matrix in row-vector form (view · projection, GL clip
    /// space) into <paramref name="planes"/>; allocates nothing.
    /// </summary>
    public static void CalculateFrustumPlanes(Matrix4x4 worldToClip, Span<Plane> planes)
    {
        if (planes.Length < FrustumPlaneCount)
        {
            throw new ArgumentException($"The plane array needs room for {FrustumPlaneCount} planes, has {planes.Length}.", nameof(planes));
        }

        var m = worldToClip;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Normalized(w + x);
        planes[1] = Normalized(w - x);
        planes[2] = Normalized(w + y);
        planes[3] = Normalized(w - y);
        planes[4] = Normalized(w + z);
        planes[5] = Normalized(w - z);
    }

    /// <summary>True when the box is inside or touches every plane (the usual conservative frustum test).</summary>
    public static bool TestPlanesAabb(ReadOnlySpan<Plane> planes, Bounds bounds)
    {
        var center = bounds.Center;
        var extents = bounds.Extents;
        foreach (var plane in planes)
        {
            var n = plane.Normal;
            var reach = MathF.Abs(n.X) * extents.X + MathF.Abs(n.Y) * extents.Y + MathF.Abs(n.Z) * extents.Z;
            if (Vector3.Dot(n, center) + plane.D + reach < 0f)
            {
                return false;
            }
        }

        return true;
    }

    private static Plane Normalized(Vector4 coefficients)
    {
        var plane = new Plane(coefficients.X, coefficients.Y, coefficients.Z, coefficients.W);
        var length = plane.Normal.Length();
        return length > 0f ? new Plane(plane.Normal / length, plane.D / length) : plane;
    }
}
