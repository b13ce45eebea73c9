using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;

namespace Kestrovane.Content;

/// <summary>
/// Collects coloured solids into one mesh: boxes with flat faces, lathed shapes (cylinders, cones, ellipsoids)
/// with smooth sides. Triangles wind clockwise seen from outside, as the engine's primitives do.
/// </summary>
internal sealed class ObstacleMeshBuilder
{
    private readonly MeshBuilder mesh = new(MeshChannels.Normals | MeshChannels.Colors);

    public int VertexCount => mesh.VertexCount;

    /// <summary>The sub-mesh the next solids go to (see <see cref="MeshBuilder.SubMesh"/>).</summary>
    public int SubMesh
    {
        get => mesh.SubMesh;
        set => mesh.SubMesh = value;
    }

    /// <summary>A box of <paramref name="size"/> at <paramref name="center"/>, turned by <paramref name="rotation"/>.</summary>
    public void Box(Vector3 center, Vector3 size, Quaternion rotation, Color color)
    {
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        var half = size * 0.5f;
        foreach (var n in axes)
        {
            // Picks an in-plane axis for the face. Crossing UnitY with a Y normal would give zero,
            // so the top and bottom faces use UnitX instead. The axes may come out negative, for
            // example v is -UnitY for n = UnitX, which is harmless because Face settles the
            // winding.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(u, n);
            // Multiplying by component keeps only the half extent along n: size (2, 4, 6) with n =
            // UnitY gives c = (0, 2, 0).
            var c = n * half;
            var hu = u * half;
            var hv = v * half;
            var normal = Vector3.Transform(n, rotation);
            Quad(
                center + Vector3.Transform(c - hu - hv, rotation),
                center + Vector3.Transform(c - hu + hv, rotation),
                center + Vector3.Transform(c + hu + hv, rotation),
                center + Vector3.Transform(c + hu - hv, rotation),
                normal, normal, normal, normal, normal, color, color);
        }
    }

    public void Box(Vector3 center, Vector3 size, Color color) => Box(center, size, Quaternion.Identity, color);

    /// <summary>One face of a box: a quad of <paramref name="size"/> (x, y) at <paramref name="center"/> facing <paramref name="normal"/> (±z), for thin plates seen from one side.</summary>
    public void Panel(Vector3 center, Vector2 size, Vector3 normal, Color color)
    {
        var hu = Vector3.UnitX * size.X * 0.5f;
        var hv = Vector3.UnitY * size.Y * 0.5f;
        Quad(center - hu - hv, center - hu + hv, center + hu + hv, center + hu - hv, normal, normal, normal, normal, normal, color, color);
    }

    /// <summary>A bar of square section <paramref name="thickness"/> from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void Bar(Vector3 from, Vector3 to, float thickness, Color color)
    {
        var along = to - from;
        var length = along.Length();
        // Coincident ends have no direction to divide out, so nothing is added; the negated test
        // also rejects a NaN length.
        if (!(length > 0f))
        {
            return;
        }

        var rotation = Rotations.FromToRotation(Vector3.UnitY, along / length);
        // The box is long in local y, which the rotation turns onto the bar's direction. From (0,
        // 0, 0) to (0, 0, 4) it is 4 long and centred at (0, 0, 2).
        Box((from + to) * 0.5f, new Vector3(thickness, length, thickness), rotation, color);
    }

    /// <summary>
    /// A solid of revolution about local y through <paramref name="center"/>: <paramref name="profile"/> holds
    /// (radius, height) pairs from bottom to top, each with its colour; ends with a radius above 0 are capped.
    /// </summary>
    public void Lathe(Vector3 center, Quaternion rotation, ReadOnlySpan<(float Radius, float Height, Color Color)> profile, int segments)
    {
        for (var i = 0; i + 1 < profile.Length; i++)
        {
            var (r0, y0, c0) = profile[i];
            var (r1, y1, c1) = profile[i + 1];
            // Perpendicular to the profile edge, as (radial, vertical) parts. A cone side from
            // radius 1 at height 0 to radius 0 at height 2 gives (2, 1), so its normals lean
            // outward and slightly up. It points outward only while heights run from bottom to
            // top. Each band uses its own slope, so the profile's corners stay sharp while the
            // sides are smooth around the axis.
            var slope = new Vector2(y1 - y0, r0 - r1);
            for (var j = 0; j < segments; j++)
            {
                var a = Around(j, segments);
                var b = Around(j + 1, segments);
                var na = Vector3.Normalize(new Vector3(a.X * slope.X, slope.Y, a.Z * slope.X));
                var nb = Vector3.Normalize(new Vector3(b.X * slope.X, slope.Y, b.Z * slope.X));
                // Left unnormalised, since Face reads only the sign of its dot product.
                var outward = Vector3.Transform(na + nb, rotation);
                Quad(
                    Place(a * r0 + Vector3.UnitY * y0), Place(a * r1 + Vector3.UnitY * y1),
                    Place(b * r1 + Vector3.UnitY * y1), Place(b * r0 + Vector3.UnitY * y0),
                    Vector3.Transform(na, rotation), Vector3.Transform(na, rotation),
                    Vector3.Transform(nb, rotation), Vector3.Transform(nb, rotation),
                    outward, c0, c1);
            }
        }

        // The profile needs at least one entry, because both ends are read here. Pointed ends,
        // with radius 0, get no cap.
        Cap(profile[0], -1f);
        Cap(profile[^1], 1f);

        Vector3 Place(Vector3 local) => center + Vector3.Transform(local, rotation);

        void Cap((float Radius, float Height, Color Color) ring, float side)
        {
            if (!(ring.Radius > 0f))
            {
                return;
            }

            var normal = Vector3.Transform(Vector3.UnitY * side, rotation);
            var hub = Place(Vector3.UnitY * ring.Height);
            for (var j = 0; j < segments; j++)
            {
                Triangle(hub, Place(Around(j, segments) * ring.Radius + Vector3.UnitY * ring.Height),
                    Place(Around(j + 1, segments) * ring.Radius + Vector3.UnitY * ring.Height), normal, ring.Color);
            }
        }
    }

    /// <summary>An ellipsoid with <paramref name="radii"/>; <paramref name="shade"/> colours it by height (0 bottom, 1 top).</summary>
    public void Ellipsoid(Vector3 center, Vector3 radii, int rings, int segments, Func<float, Color> shade)
    {
        for (var i = 0; i < rings; i++)
        {
            for (var j = 0; j < segments; j++)
            {
                var p00 = OnSphere(i, j, rings, segments);
                var p01 = OnSphere(i, j + 1, rings, segments);
                var p10 = OnSphere(i + 1, j, rings, segments);
                var p11 = OnSphere(i + 1, j + 1, rings, segments);
                // Ring 0 is the top, so the height fraction falls as i grows: with 4 rings the
                // first band is shaded from 1 down to 0.75.
                var top = shade(1f - (float)i / rings);
                var bottom = shade(1f - (float)(i + 1) / rings);
                // Dividing the unit-sphere point by the radii gives the ellipsoid's true normal
                // direction, so each radius must be non-zero. At the poles two corners of the quad
                // coincide, and Face drops the collapsed triangle.
                Quad(
                    center + p00 * radii, center + p10 * radii, center + p11 * radii, center + p01 * radii,
                    Vector3.Normalize(p00 / radii), Vector3.Normalize(p10 / radii), Vector3.Normalize(p11 / radii), Vector3.Normalize(p01 / radii),
                    p00 + p10 + p11 + p01, top, bottom);
            }
        }
    }

    /// <summary>Moves every vertex so that the box around them is centred on the origin; returns the shift applied.</summary>
    public Vector3 CenterOnBounds() => mesh.CenterOnBounds();

    public Mesh Build(string name) => mesh.Build(name);

    private static Vector3 Around(int j, int segments)
    {
        var phi = 2f * MathF.PI * j / segments;
        return new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
    }

    private static Vector3 OnSphere(int ring, int segment, int rings, int segments)
    {
        var theta = MathF.PI * ring / rings;
        var phi = 2f * MathF.PI * segment / segments;
        return new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
    }

    // p0→p1 is the "up" edge, p1→p2 the "across" edge; colour a along p0/p3, b along p1/p2.
    private void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 n0, Vector3 n1, Vector3 n2, Vector3 n3, Vector3 outward, Color a, Color b)
    {
        var start = mesh.AddVertex(p0, n0, color: a);
        mesh.AddVertex(p1, n1, color: b);
        mesh.AddVertex(p2, n2, color: b);
        mesh.AddVertex(p3, n3, color: a);
        mesh.AddQuadFacing(start, start + 1, start + 2, start + 3, outward);
    }

    private void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Color color)
    {
        var start = mesh.AddVertex(a, normal, color: color);
        mesh.AddVertex(b, normal, color: color);
        mesh.AddVertex(c, normal, color: color);
        mesh.AddTriangleFacing(start, start + 1, start + 2, normal);
    }
}
