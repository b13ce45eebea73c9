/*
 * Generates the built-in shapes in code, each returned as a new mesh. A shape method creates its
 * own Builder, feeds it corner positions, normals and an outward direction, then calls Build once.
 * The sphere and capsule share RoundedSolid and differ only in the length of the straight body.
 * Builder fixes the winding itself, so callers must give quad corners in perimeter order but may
 * go round either way. Primitives.GetMesh keeps the results for sharing.
 */
using System.Numerics;

namespace Kestrovane.Engine.Rendering;

/// <summary>Builders of the unit primitive meshes. Triangles wind clockwise seen from outside.</summary>
internal static class PrimitiveMeshes
{
    private const int Segments = 24;
    /// <summary>
    /// Keep this even: RoundedSolid splits the hemispheres at Rings / 2, and only an even count
    /// puts a ring on the equator (8 × 180 / 16 = 90 degrees).
    /// </summary>
    private const int Rings = 16;

    public static Mesh Cube()
    {
        var builder = new Builder();
        Span<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // Y faces need UnitX because crossing UnitY with a parallel normal gives zero, which
            // would collapse the quad. For n = +X, u is -Z and v is -Y, so the corners land at x =
            // 0.5 with y and z at ±0.5.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(u, n);
            var c = n * 0.5f;
            builder.Quad(c - (u + v) * 0.5f, c + (-u + v) * 0.5f, c + (u + v) * 0.5f, c + (u - v) * 0.5f, n, n);
        }

        return builder.Build("Cube");
    }

    public static Mesh Sphere() => RoundedSolid("Sphere", 0f);

    public static Mesh Capsule() => RoundedSolid("Capsule", 0.5f);

    public static Mesh Cylinder()
    {
        var builder = new Builder();
        for (var j = 0; j < Segments; j++)
        {
            var (a, b) = (Around(j), Around(j + 1));
            var outward = Vector3.Normalize(a + b);
            // The first two corners lie on edge a and the last two on edge b, so neighbouring
            // segments share radial normals and shade smoothly; the averaged direction only
            // decides the winding.
            builder.Quad(a * 0.5f - Vector3.UnitY, a * 0.5f + Vector3.UnitY, b * 0.5f + Vector3.UnitY, b * 0.5f - Vector3.UnitY, a, b, outward);
            // The caps get vertices of their own, so their flat ±Y normals do not mix with the
            // side's radial ones.
            builder.Triangle(Vector3.UnitY, a * 0.5f + Vector3.UnitY, b * 0.5f + Vector3.UnitY, Vector3.UnitY, Vector3.UnitY);
            builder.Triangle(-Vector3.UnitY, a * 0.5f - Vector3.UnitY, b * 0.5f - Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY);
        }

        return builder.Build("Cylinder");
    }

    public static Mesh Quad()
    {
        var builder = new Builder();
        builder.Quad(new Vector3(-0.5f, -0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(0.5f, -0.5f, 0f), -Vector3.UnitZ, -Vector3.UnitZ);
        return builder.Build("Quad");
    }

    public static Mesh Plane()
    {
        var builder = new Builder();
        const int cells = 10;
        for (var i = 0; i < cells; i++)
        {
            for (var k = 0; k < cells; k++)
            {
                // i = 0 covers x from -5 to -4 and i = 9 covers 4 to 5. Each cell has the full 0
                // to 1 UV range, so a repeating texture tiles once per cell.
                float x0 = i - 5f, x1 = i - 4f, z0 = k - 5f, z1 = k - 4f;
                builder.Quad(new Vector3(x0, 0f, z0), new Vector3(x0, 0f, z1), new Vector3(x1, 0f, z1), new Vector3(x1, 0f, z0), Vector3.UnitY, Vector3.UnitY);
            }
        }

        return builder.Build("Plane");
    }

    /// <summary>A sphere of radius 0.5 whose hemispheres are pulled apart by ±<paramref name="halfBody"/> on y.</summary>
    private static Mesh RoundedSolid(string name, float halfBody)
    {
        var builder = new Builder();
        for (var i = 0; i < Rings; i++)
        {
            for (var j = 0; j < Segments; j++)
            {
                var n00 = OnSphere(i, j);
                var n01 = OnSphere(i, j + 1);
                var n10 = OnSphere(i + 1, j);
                var n11 = OnSphere(i + 1, j + 1);
                // Rings 0 to 7 move up and 8 to 15 move down. For the capsule, 0.5 of lift plus
                // the 0.5 radius puts the poles at y = ±1.
                var lift = new Vector3(0f, i < Rings / 2 ? halfBody : -halfBody, 0f);
                builder.SmoothQuad(n00 * 0.5f + lift, n10 * 0.5f + lift, n11 * 0.5f + lift, n01 * 0.5f + lift, n00, n10, n11, n01);
                // Ring 7 ends on the equator, where the lift opens a gap; with no lift there is no
                // gap to fill.
                if (halfBody > 0f && i == Rings / 2 - 1)
                {
                    // The straight body between the two hemispheres.
                    var bottomA = n10 * 0.5f - new Vector3(0f, halfBody, 0f);
                    var bottomB = n11 * 0.5f - new Vector3(0f, halfBody, 0f);
                    builder.SmoothQuad(n10 * 0.5f + new Vector3(0f, halfBody, 0f), bottomA, bottomB, n11 * 0.5f + new Vector3(0f, halfBody, 0f), n10, n10, n11, n11);
                }
            }
        }

        return builder.Build(name);
    }

    private static Vector3 Around(int j)
    {
        var phi = 2f * MathF.PI * j / Segments;
        return new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
    }

    private static Vector3 OnSphere(int ring, int segment)
    {
        // Ring 0 is the +Y pole and ring 16 the -Y pole, where the points of all segments coincide
        // up to rounding.
        var theta = MathF.PI * ring / Rings;
        var phi = 2f * MathF.PI * segment / Segments;
        return new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
    }

    /// <summary>Collects triangles, turning each so that it faces the given outward direction.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> positions = [];
        private readonly List<Vector3> normals = [];
        private readonly List<Vector2> uvs = [];
        private readonly List<int> indices = [];

        public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal, Vector3 outward) =>
            AddQuad(p0, p1, p2, p3, normal, normal, normal, normal, outward);

        public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normalA, Vector3 normalB, Vector3 outward) =>
            AddQuad(p0, p1, p2, p3, normalA, normalA, normalB, normalB, outward);

        public void SmoothQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 n0, Vector3 n1, Vector3 n2, Vector3 n3) =>
            AddQuad(p0, p1, p2, p3, n0, n1, n2, n3, n0 + n1 + n2 + n3);

        /// <summary>
        /// Corner a must lie on the y axis, as it takes the UV centre; b and c map x and z from
        /// ±0.5 to 0 to 1.
        /// </summary>
        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Vector3 outward)
        {
            var start = positions.Count;
            Add(a, normal, new Vector2(0.5f, 0.5f));
            Add(b, normal, new Vector2(b.X + 0.5f, b.Z + 0.5f));
            Add(c, normal, new Vector2(c.X + 0.5f, c.Z + 0.5f));
            Face(start, start + 1, start + 2, outward);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name);
            mesh.SetVertices(positions);
            mesh.SetNormals(normals);
            mesh.SetUVs(uvs);
            mesh.SetTriangles(indices, 0);
            mesh.RecalculateTangents();
            return mesh;
        }

        private void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 n0, Vector3 n1, Vector3 n2, Vector3 n3, Vector3 outward)
        {
            var start = positions.Count;
            Add(p0, n0, new Vector2(0f, 0f));
            Add(p1, n1, new Vector2(0f, 1f));
            Add(p2, n2, new Vector2(1f, 1f));
            Add(p3, n3, new Vector2(1f, 0f));
            // Each half is oriented or dropped separately, so a quad with two corners at a pole
            // still yields one triangle.
            Face(start, start + 1, start + 2, outward);
            Face(start, start + 2, start + 3, outward);
        }

        private void Add(Vector3 position, Vector3 normal, Vector2 uv)
        {
            positions.Add(position);
            // A zero normal cannot be normalised without producing NaN, so it becomes +Y.
            normals.Add(normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : Vector3.UnitY);
            uvs.Add(uv);
        }

        private void Face(int a, int b, int c, Vector3 outward)
        {
            // The cross product's length is twice the triangle's area. The test uses a small
            // threshold, not zero, because the sine of a rounded π leaves the lower pole's points
            // slightly apart.
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (face.LengthSquared() < 1e-14f)
            {
                // Degenerate (the sphere's poles): nothing to draw.
                return;
            }

            indices.Add(a);
            if (Vector3.Dot(face, outward) >= 0f)
            {
                indices.Add(b);
                indices.Add(c);
            }
            else
            {
                indices.Add(c);
                indices.Add(b);
            }
        }
    }
}
