using System.Numerics;
using Kestrovane.Engine.Rendering;

namespace Kestrovane.Presentation;

// The five generators and the quad/ring helpers they share, over one MeshBuilder each. A quad A, B, C, D always
// becomes the triangles (A, B, C) and (A, C, D); every triangle winds so that (b − a) × (c − a) points along its
// normals, which the builder checks.
public sealed partial class RocketVisualGeometry
{
    private static readonly float[] BellHeights = [0f, -0.10f, -0.25f, -0.42f];
    private static readonly float[] BellRadii = [0.22f, 0.24f, 0.30f, 0.38f];

    /// <summary>The cone: 24 side triangles to the apex and 24 base triangles facing down; 144 vertices with UVs and tangents.</summary>
    public static Mesh CreateNoseCone()
    {
        var mesh = new MeshBuilder(MeshChannels.Normals | MeshChannels.Uv, NoseSegments * 6);
        var apex = new Vector3(0f, NoseHeight, 0f);
        const float Slant = NoseRadius / NoseHeight;

        for (var k = 0; k < NoseSegments; k++)
        {
            var a0 = SegmentAngle(k, NoseSegments);
            var a1 = SegmentAngle(k + 1, NoseSegments);
            var p0 = RingPoint(a0, 0f, NoseRadius);
            var p1 = RingPoint(a1, 0f, NoseRadius);
            var n0 = NormalizeOrZero(new Vector3(MathF.Sin(a0), Slant, MathF.Cos(a0)));
            var n1 = NormalizeOrZero(new Vector3(MathF.Sin(a1), Slant, MathF.Cos(a1)));

            AddVertex(mesh, p0, n0, new Vector2((float)k / NoseSegments, 0f));
            AddVertex(mesh, p1, n1, new Vector2((k + 1f) / NoseSegments, 0f));
            AddVertex(mesh, apex, NormalizeOrZero(n0 + n1), new Vector2((k + 0.5f) / NoseSegments, 1f));
            AddCurrentTriangle(mesh);

            var down = -Vector3.UnitY;
            var centre = new Vector2(0.5f, 0.5f);
            AddVertex(mesh, Vector3.Zero, down, centre);
            AddVertex(mesh, p1, down, centre);
            AddVertex(mesh, p0, down, centre);
            AddCurrentTriangle(mesh);
        }

        var cone = mesh.Build(CreateTransientMesh("Rocket Nose Cone"));
        cone.RecalculateTangents();
        return cone;
    }

    /// <summary>A fin slab from z = −0.5 to +0.5; <paramref name="direction"/> &gt; 0 builds the right fin, else the mirrored left one.</summary>
    public static Mesh CreateFin(float direction, string meshName)
    {
        var d = direction;
        ReadOnlySpan<Vector2> outline = direction > 0f
            ? [new(0f, 0f), new(0f, 1.12f), new(0.48f * d, 0.72f), new(0.7f * d, -0.1f)]
            : [new(0f, 0f), new(0.7f * d, -0.1f), new(0.48f * d, 0.72f), new(0f, 1.12f)];
        Span<Vector3> front = stackalloc Vector3[4];
        Span<Vector3> back = stackalloc Vector3[4];
        for (var i = 0; i < 4; i++)
        {
            front[i] = new Vector3(outline[i].X, outline[i].Y, -0.5f);
            back[i] = front[i] + Vector3.UnitZ;
        }

        var mesh = new MeshBuilder(MeshChannels.Normals, 40);
        AddQuad(mesh, front[0], front[1], front[2], front[3]);
        AddQuad(mesh, back[0], back[3], back[2], back[1]);
        for (var i = 0; i < 4; i++)
        {
            var j = (i + 1) % 4;
            AddQuad(mesh, front[i], back[i], back[j], front[j]);
        }

        mesh.SubMesh = 1;
        AddFinAccent(mesh, direction, -0.506f);
        AddFinAccent(mesh, direction, 0.506f);
        return mesh.Build(CreateTransientMesh(meshName));
    }

    /// <summary>The accent panel just outside one face of a fin, wound to face away from the fin, into the builder's current sub-mesh.</summary>
    public static void AddFinAccent(MeshBuilder mesh, float direction, float depth)
    {
        var s = direction >= 0f ? 1f : -1f;
        var normal = depth < 0f ? -Vector3.UnitZ : Vector3.UnitZ;
        var a = mesh.VertexCount;
        AddVertex(mesh, new Vector3(0.18f * s, 0.08f, depth), normal, default);
        AddVertex(mesh, new Vector3(0.31f * s, 0.72f, depth), normal, default);
        AddVertex(mesh, new Vector3(0.42f * s, 0.58f, depth), normal, default);
        AddVertex(mesh, new Vector3(0.42f * s, 0.02f, depth), normal, default);
        if (s * depth > 0f)
        {
            mesh.AddTriangle(a, a + 2, a + 1);
            mesh.AddTriangle(a, a + 3, a + 2);
        }
        else
        {
            mesh.AddQuad(a, a + 1, a + 2, a + 3);
        }
    }

    /// <summary>The bell: three bands of 24 quads through four profile rings, open at both ends; 288 vertices, 432 indices.</summary>
    public static Mesh CreateEngineBell()
    {
        const int Bands = 3;
        var mesh = new MeshBuilder(MeshChannels.Normals, Bands * RingSegments * 4);
        for (var i = 0; i < Bands; i++)
        {
            var slope = (BellRadii[i + 1] - BellRadii[i]) / MathF.Abs(BellHeights[i + 1] - BellHeights[i]);
            for (var k = 0; k < RingSegments; k++)
            {
                var a0 = SegmentAngle(k, RingSegments);
                var a1 = SegmentAngle(k + 1, RingSegments);
                var n0 = NormalizeOrZero(new Vector3(MathF.Sin(a0), slope, MathF.Cos(a0)));
                var n1 = NormalizeOrZero(new Vector3(MathF.Sin(a1), slope, MathF.Cos(a1)));

                // Down the profile first, then around: wound outward, the way the normals point.
                AddVertex(mesh, RingPoint(a0, BellHeights[i], BellRadii[i]), n0, default);
                AddVertex(mesh, RingPoint(a0, BellHeights[i + 1], BellRadii[i + 1]), n0, default);
                AddVertex(mesh, RingPoint(a1, BellHeights[i + 1], BellRadii[i + 1]), n1, default);
                AddVertex(mesh, RingPoint(a1, BellHeights[i], BellRadii[i]), n1, default);
                AddLastQuad(mesh);
            }
        }

        return mesh.Build(CreateTransientMesh("Rocket Engine Bell"));
    }

    /// <summary>Two body bands and the side stripe (sub-mesh 0), the hatch frame (sub-mesh 1).</summary>
    public static Mesh CreateSurfaceDetails()
    {
        var mesh = new MeshBuilder(MeshChannels.Normals, 240);
        AddRingStrip(mesh, 0.96f, 0.012f, 0.253f, RingSegments);
        AddRingStrip(mesh, 1.83f, 0.012f, 0.253f, RingSegments);

        const float HatchDepth = -0.254f;
        mesh.SubMesh = 1;
        AddFrontQuad(mesh, -0.105f, 1.17f, -0.093f, 1.52f, HatchDepth);
        AddFrontQuad(mesh, 0.093f, 1.17f, 0.105f, 1.52f, HatchDepth);
        AddFrontQuad(mesh, -0.105f, 1.505f, 0.105f, 1.52f, HatchDepth);
        AddFrontQuad(mesh, -0.105f, 1.17f, 0.105f, 1.185f, HatchDepth);

        // At x ≈ 0.2 the 0.25 body's surface lies at z = −0.16.
        mesh.SubMesh = 0;
        AddFrontQuad(mesh, 0.192f, 0.68f, 0.202f, 2.48f, -0.16f);
        return mesh.Build(CreateTransientMesh("Rocket Surface Details"));
    }

    /// <summary>A band of <paramref name="segments"/> quads around the y axis, centred at height <paramref name="centerHeight"/>, with radial normals.</summary>
    public static void AddRingStrip(MeshBuilder mesh, float centerHeight, float halfHeight, float radius, int segments)
    {
        for (var k = 0; k < segments; k++)
        {
            var a0 = SegmentAngle(k, segments);
            var a1 = SegmentAngle(k + 1, segments);
            var n0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var n1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            AddVertex(mesh, RingPoint(a0, centerHeight - halfHeight, radius), n0, default);
            AddVertex(mesh, RingPoint(a1, centerHeight - halfHeight, radius), n1, default);
            AddVertex(mesh, RingPoint(a1, centerHeight + halfHeight, radius), n1, default);
            AddVertex(mesh, RingPoint(a0, centerHeight + halfHeight, radius), n0, default);
            AddLastQuad(mesh);
        }
    }

    /// <summary>An axis-aligned quad at z = <paramref name="depth"/> facing the front (−z).</summary>
    public static void AddFrontQuad(MeshBuilder mesh, float minX, float minY, float maxX, float maxY, float depth)
    {
        var front = -Vector3.UnitZ;
        AddVertex(mesh, new Vector3(minX, minY, depth), front, default);
        AddVertex(mesh, new Vector3(minX, maxY, depth), front, default);
        AddVertex(mesh, new Vector3(maxX, maxY, depth), front, default);
        AddVertex(mesh, new Vector3(maxX, minY, depth), front, default);
        AddLastQuad(mesh);
    }

    /// <summary>A flat quad whose normal is normalize((b − a) × (c − a)), or zero for a degenerate one.</summary>
    public static void AddQuad(MeshBuilder mesh, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var normal = NormalizeOrZero(Vector3.Cross(b - a, c - a));
        AddVertex(mesh, a, normal, default);
        AddVertex(mesh, b, normal, default);
        AddVertex(mesh, c, normal, default);
        AddVertex(mesh, d, normal, default);
        AddLastQuad(mesh);
    }

    /// <summary>Appends one vertex with its normal, and its texture coordinate where the builder keeps UVs.</summary>
    public static void AddVertex(MeshBuilder mesh, Vector3 vertex, Vector3 normal, Vector2 textureCoordinate) =>
        mesh.AddVertex(vertex, normal, textureCoordinate);

    /// <summary>The triangle of the last three vertices added: (n − 3, n − 2, n − 1).</summary>
    public static void AddCurrentTriangle(MeshBuilder mesh)
    {
        var n = mesh.VertexCount;
        mesh.AddTriangle(n - 3, n - 2, n - 1);
    }

    // The quad of the last four vertices added.
    private static void AddLastQuad(MeshBuilder mesh)
    {
        var a = mesh.VertexCount - 4;
        mesh.AddQuad(a, a + 1, a + 2, a + 3);
    }
}
