/*
 * Generates the unit primitive meshes in code, and each public factory call returns a newly built
 * mesh. A factory opens a builder that keeps normals and UVs, adds flat or curved patches through
 * the quad and triangle helpers, then hands it to the shared finishing step, which adds tangents.
 * Every patch brings its own vertices plus an outward direction, and the builder uses that
 * direction to turn the triangles, so corner order decides UVs and the diagonal but not the
 * facing. Sphere and capsule share one generator and differ only in the length of the straight
 * body.
 */
using System.Numerics;

namespace Kestrovane.Engine.Rendering;

/// <summary>Builders of the unit primitive meshes. Triangles wind clockwise seen from outside.</summary>
internal static class PrimitiveMeshes
{
    private const int Segments = 24;
    /// <summary>
    /// Must stay even: ring Rings / 2 then lies exactly on the equator, where the capsule is pulled
    /// apart.
    /// </summary>
    private const int Rings = 16;

    /// <summary>
    /// Six separate quads, 24 vertices in all, so that each face keeps its own flat normal and the
    /// edges stay hard.
    /// </summary>
    public static Mesh Cube()
    {
        var mesh = NewMesh();
        Span<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // On the top and bottom faces the cross product with UnitY would be zero, so UnitX
            // serves as the first in-plane axis there.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(u, n);
            var c = n * 0.5f;
            Quad(mesh, c - (u + v) * 0.5f, c + (-u + v) * 0.5f, c + (u + v) * 0.5f, c + (u - v) * 0.5f, n, n);
        }

        return Build(mesh, "Cube");
    }

    public static Mesh Sphere() => RoundedSolid("Sphere", 0f);

    public static Mesh Capsule() => RoundedSolid("Capsule", 0.5f);

    /// <summary>
    /// Radius 0.5, y from −1 to 1. Wall and cap vertices are separate because their normals differ
    /// at the rim.
    /// </summary>
    public static Mesh Cylinder()
    {
        var mesh = NewMesh();
        for (var j = 0; j < Segments; j++)
        {
            var (a, b) = (Around(j), Around(j + 1));
            // The direction midway between the two edges; only its sign against the face matters.
            var outward = Vector3.Normalize(a + b);
            Quad(mesh, a * 0.5f - Vector3.UnitY, a * 0.5f + Vector3.UnitY, b * 0.5f + Vector3.UnitY, b * 0.5f - Vector3.UnitY, a, b, outward);
            Triangle(mesh, Vector3.UnitY, a * 0.5f + Vector3.UnitY, b * 0.5f + Vector3.UnitY, Vector3.UnitY, Vector3.UnitY);
            // Same corner order as the top cap: a × b points down, so the builder swaps the top
            // triangle and keeps this one.
            Triangle(mesh, -Vector3.UnitY, a * 0.5f - Vector3.UnitY, b * 0.5f - Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY);
        }

        return Build(mesh, "Cylinder");
    }

    public static Mesh Quad()
    {
        var mesh = NewMesh();
        Quad(mesh, new Vector3(-0.5f, -0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(0.5f, -0.5f, 0f), -Vector3.UnitZ, -Vector3.UnitZ);
        return Build(mesh, "Quad");
    }

    /// <summary>
    /// 100 separate one-unit cells covering −5 to 5 on x and z; each spans the full 0 to 1 UV
    /// range, so a texture repeats per cell.
    /// </summary>
    public static Mesh Plane()
    {
        var mesh = NewMesh();
        const int cells = 10;
        for (var i = 0; i < cells; i++)
        {
            for (var k = 0; k < cells; k++)
            {
                float x0 = i - 5f, x1 = i - 4f, z0 = k - 5f, z1 = k - 4f;
                Quad(mesh, new Vector3(x0, 0f, z0), new Vector3(x0, 0f, z1), new Vector3(x1, 0f, z1), new Vector3(x1, 0f, z0), Vector3.UnitY, Vector3.UnitY);
            }
        }

        return Build(mesh, "Plane");
    }

    /// <summary>A sphere of radius 0.5 whose hemispheres are pulled apart by ±<paramref name="halfBody"/> on y.</summary>
    private static Mesh RoundedSolid(string name, float halfBody)
    {
        var mesh = NewMesh();
        for (var i = 0; i < Rings; i++)
        {
            for (var j = 0; j < Segments; j++)
            {
                // At a pole two corners coincide, and the builder drops the degenerate half of the
                // quad.
                var n00 = OnSphere(i, j);
                var n01 = OnSphere(i, j + 1);
                var n10 = OnSphere(i + 1, j);
                var n11 = OnSphere(i + 1, j + 1);
                // For the capsule, rings 0 to 7 move up by 0.5 and 8 to 15 down, giving a total
                // height of 2; the sphere's lift is zero.
                var lift = new Vector3(0f, i < Rings / 2 ? halfBody : -halfBody, 0f);
                SmoothQuad(mesh, n00 * 0.5f + lift, n10 * 0.5f + lift, n11 * 0.5f + lift, n01 * 0.5f + lift, n00, n10, n11, n01);
                if (halfBody > 0f && i == Rings / 2 - 1)
                {
                    // The straight body between the two hemispheres.
                    var bottomA = n10 * 0.5f - new Vector3(0f, halfBody, 0f);
                    var bottomB = n11 * 0.5f - new Vector3(0f, halfBody, 0f);
                    SmoothQuad(mesh, n10 * 0.5f + new Vector3(0f, halfBody, 0f), bottomA, bottomB, n11 * 0.5f + new Vector3(0f, halfBody, 0f), n10, n10, n11, n11);
                }
            }
        }

        return Build(mesh, name);
    }

    private static Vector3 Around(int j)
    {
        var phi = 2f * MathF.PI * j / Segments;
        return new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
    }

    private static Vector3 OnSphere(int ring, int segment)
    {
        var theta = MathF.PI * ring / Rings;
        var phi = 2f * MathF.PI * segment / Segments;
        return new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
    }

    private static MeshBuilder NewMesh() => new(MeshChannels.Normals | MeshChannels.Uv);

    private static Mesh Build(MeshBuilder mesh, string name)
    {
        var built = mesh.Build(name);
        built.RecalculateTangents();
        return built;
    }

    private static void Quad(MeshBuilder mesh, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Vector3 outward) =>
        Quad(mesh, p0, p1, p2, p3, normal, normal, normal, normal, outward);

    /// <summary>
    /// The first two corners share normalA and the last two normalB, so p0 and p1 must lie on the
    /// same edge of the wall.
    /// </summary>
    private static void Quad(MeshBuilder mesh, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normalA, Vector3 normalB, Vector3 outward) =>
        Quad(mesh, p0, p1, p2, p3, normalA, normalA, normalB, normalB, outward);

    private static void SmoothQuad(MeshBuilder mesh, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 n0, Vector3 n1, Vector3 n2, Vector3 n3) =>
        Quad(mesh, p0, p1, p2, p3, n0, n1, n2, n3, n0 + n1 + n2 + n3);

    // The cylinder's caps: a hub and two rim points, textured by their x and z.
    private static void Triangle(MeshBuilder mesh, Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Vector3 outward)
    {
        var start = mesh.AddVertex(a, Unit(normal), new Vector2(0.5f, 0.5f));
        mesh.AddVertex(b, Unit(normal), new Vector2(b.X + 0.5f, b.Z + 0.5f));
        mesh.AddVertex(c, Unit(normal), new Vector2(c.X + 0.5f, c.Z + 0.5f));
        mesh.AddTriangleFacing(start, start + 1, start + 2, outward);
    }

    /// <summary>
    /// Corners must run around the perimeter, since the quad is split along p0 to p2.
    /// </summary>
    private static void Quad(MeshBuilder mesh, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 n0, Vector3 n1, Vector3 n2, Vector3 n3, Vector3 outward)
    {
        var start = mesh.AddVertex(p0, Unit(n0), new Vector2(0f, 0f));
        mesh.AddVertex(p1, Unit(n1), new Vector2(0f, 1f));
        mesh.AddVertex(p2, Unit(n2), new Vector2(1f, 1f));
        mesh.AddVertex(p3, Unit(n3), new Vector2(1f, 0f));
        mesh.AddQuadFacing(start, start + 1, start + 2, start + 3, outward);
    }

    /// <summary>
    /// Normalizing a zero vector would give NaN, so UnitY stands in for it.
    /// </summary>
    private static Vector3 Unit(Vector3 normal) => normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : Vector3.UnitY;
}
