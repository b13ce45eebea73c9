using System.Numerics;
using Kestrovane.Engine.Rendering;

namespace Kestrovane.Presentation;

// The five generators and the quad/ring helpers they share. A quad A, B, C, D always becomes the
// triangles (A, B, C) and (A, C, D); every triangle winds so that (b − a) × (c − a) points along its normals.
public sealed partial class RocketVisualGeometry
{
    private static readonly float[] BellHeights = [0f, -0.10f, -0.25f, -0.42f];
    private static readonly float[] BellRadii = [0.22f, 0.24f, 0.30f, 0.38f];

    /// <summary>The cone: 24 side triangles to the apex and 24 base triangles facing down; 144 vertices with UVs and tangents.</summary>
    public static Mesh CreateNoseCone()
    {
        var vertices = new List<Vector3>(NoseSegments * 6);
        var normals = new List<Vector3>(NoseSegments * 6);
        var uv = new List<Vector2>(NoseSegments * 6);
        var triangles = new List<int>(NoseSegments * 6);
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

            AddVertex(vertices, normals, uv, p0, n0, new Vector2((float)k / NoseSegments, 0f));
            AddVertex(vertices, normals, uv, p1, n1, new Vector2((k + 1f) / NoseSegments, 0f));
            AddVertex(vertices, normals, uv, apex, NormalizeOrZero(n0 + n1), new Vector2((k + 0.5f) / NoseSegments, 1f));
            AddCurrentTriangle(triangles, vertices.Count);

            var down = -Vector3.UnitY;
            var centre = new Vector2(0.5f, 0.5f);
            AddVertex(vertices, normals, uv, Vector3.Zero, down, centre);
            AddVertex(vertices, normals, uv, p1, down, centre);
            AddVertex(vertices, normals, uv, p0, down, centre);
            AddCurrentTriangle(triangles, vertices.Count);
        }

        var mesh = CreateTransientMesh("Rocket Nose Cone");
        mesh.SetVertices(vertices);
        mesh.SetNormals(normals);
        mesh.SetUVs(uv);
        mesh.SetTriangles(triangles, 0);
        mesh.RecalculateBounds();
        mesh.RecalculateTangents();
        return mesh;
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

        var vertices = new List<Vector3>(40);
        var normals = new List<Vector3>(40);
        var body = new List<int>(36);
        AddQuad(vertices, normals, body, front[0], front[1], front[2], front[3]);
        AddQuad(vertices, normals, body, back[0], back[3], back[2], back[1]);
        for (var i = 0; i < 4; i++)
        {
            var j = (i + 1) % 4;
            AddQuad(vertices, normals, body, front[i], back[i], back[j], front[j]);
        }

        var accents = new List<int>(12);
        AddFinAccent(vertices, normals, accents, direction, -0.506f);
        AddFinAccent(vertices, normals, accents, direction, 0.506f);

        var mesh = CreateTransientMesh(meshName);
        mesh.SetVertices(vertices);
        mesh.SetNormals(normals);
        mesh.SubMeshCount = 2;
        mesh.SetTriangles(body, 0);
        mesh.SetTriangles(accents, 1);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>The accent panel just outside one face of a fin, wound to face away from the fin.</summary>
    public static void AddFinAccent(List<Vector3> vertices, List<Vector3> normals, List<int> triangles, float direction, float depth)
    {
        var s = direction >= 0f ? 1f : -1f;
        var normal = depth < 0f ? -Vector3.UnitZ : Vector3.UnitZ;
        var a = vertices.Count;
        AddVertex(vertices, normals, null, new Vector3(0.18f * s, 0.08f, depth), normal, default);
        AddVertex(vertices, normals, null, new Vector3(0.31f * s, 0.72f, depth), normal, default);
        AddVertex(vertices, normals, null, new Vector3(0.42f * s, 0.58f, depth), normal, default);
        AddVertex(vertices, normals, null, new Vector3(0.42f * s, 0.02f, depth), normal, default);
        if (s * depth > 0f)
        {
            triangles.AddRange([a, a + 2, a + 1, a, a + 3, a + 2]);
        }
        else
        {
            triangles.AddRange([a, a + 1, a + 2, a, a + 2, a + 3]);
        }
    }

    /// <summary>The bell: three bands of 24 quads through four profile rings, open at both ends; 288 vertices, 432 indices.</summary>
    public static Mesh CreateEngineBell()
    {
        const int Bands = 3;
        var vertices = new List<Vector3>(Bands * RingSegments * 4);
        var normals = new List<Vector3>(Bands * RingSegments * 4);
        var triangles = new List<int>(Bands * RingSegments * 6);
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
                AddVertex(vertices, normals, null, RingPoint(a0, BellHeights[i], BellRadii[i]), n0, default);
                AddVertex(vertices, normals, null, RingPoint(a0, BellHeights[i + 1], BellRadii[i + 1]), n0, default);
                AddVertex(vertices, normals, null, RingPoint(a1, BellHeights[i + 1], BellRadii[i + 1]), n1, default);
                AddVertex(vertices, normals, null, RingPoint(a1, BellHeights[i], BellRadii[i]), n1, default);
                AddQuadIndices(triangles, vertices.Count - 4);
            }
        }

        var mesh = CreateTransientMesh("Rocket Engine Bell");
        mesh.SetVertices(vertices);
        mesh.SetNormals(normals);
        mesh.SetTriangles(triangles, 0);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Two body bands and the side stripe (sub-mesh 0), the hatch frame (sub-mesh 1).</summary>
    public static Mesh CreateSurfaceDetails()
    {
        var vertices = new List<Vector3>(240);
        var normals = new List<Vector3>(240);
        var main = new List<int>(320);
        var accents = new List<int>(24);

        AddRingStrip(vertices, normals, main, 0.96f, 0.012f, 0.253f, RingSegments);
        AddRingStrip(vertices, normals, main, 1.83f, 0.012f, 0.253f, RingSegments);

        const float HatchDepth = -0.254f;
        AddFrontQuad(vertices, normals, accents, -0.105f, 1.17f, -0.093f, 1.52f, HatchDepth);
        AddFrontQuad(vertices, normals, accents, 0.093f, 1.17f, 0.105f, 1.52f, HatchDepth);
        AddFrontQuad(vertices, normals, accents, -0.105f, 1.505f, 0.105f, 1.52f, HatchDepth);
        AddFrontQuad(vertices, normals, accents, -0.105f, 1.17f, 0.105f, 1.185f, HatchDepth);

        // At x ≈ 0.2 the 0.25 body's surface lies at z = −0.16.
        AddFrontQuad(vertices, normals, main, 0.192f, 0.68f, 0.202f, 2.48f, -0.16f);

        var mesh = CreateTransientMesh("Rocket Surface Details");
        mesh.SetVertices(vertices);
        mesh.SetNormals(normals);
        mesh.SubMeshCount = 2;
        mesh.SetTriangles(main, 0);
        mesh.SetTriangles(accents, 1);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A band of <paramref name="segments"/> quads around the y axis, centred at height <paramref name="centerHeight"/>, with radial normals.</summary>
    public static void AddRingStrip(List<Vector3> vertices, List<Vector3> normals, List<int> triangles, float centerHeight, float halfHeight, float radius, int segments)
    {
        for (var k = 0; k < segments; k++)
        {
            var a0 = SegmentAngle(k, segments);
            var a1 = SegmentAngle(k + 1, segments);
            var n0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var n1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            AddVertex(vertices, normals, null, RingPoint(a0, centerHeight - halfHeight, radius), n0, default);
            AddVertex(vertices, normals, null, RingPoint(a1, centerHeight - halfHeight, radius), n1, default);
            AddVertex(vertices, normals, null, RingPoint(a1, centerHeight + halfHeight, radius), n1, default);
            AddVertex(vertices, normals, null, RingPoint(a0, centerHeight + halfHeight, radius), n0, default);
            AddQuadIndices(triangles, vertices.Count - 4);
        }
    }

    /// <summary>An axis-aligned quad at z = <paramref name="depth"/> facing the front (−z).</summary>
    public static void AddFrontQuad(List<Vector3> vertices, List<Vector3> normals, List<int> triangles, float minX, float minY, float maxX, float maxY, float depth)
    {
        var front = -Vector3.UnitZ;
        AddVertex(vertices, normals, null, new Vector3(minX, minY, depth), front, default);
        AddVertex(vertices, normals, null, new Vector3(minX, maxY, depth), front, default);
        AddVertex(vertices, normals, null, new Vector3(maxX, maxY, depth), front, default);
        AddVertex(vertices, normals, null, new Vector3(maxX, minY, depth), front, default);
        AddQuadIndices(triangles, vertices.Count - 4);
    }

    /// <summary>A flat quad whose normal is normalize((b − a) × (c − a)), or zero for a degenerate one.</summary>
    public static void AddQuad(List<Vector3> vertices, List<Vector3> normals, List<int> triangles, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var normal = NormalizeOrZero(Vector3.Cross(b - a, c - a));
        AddVertex(vertices, normals, null, a, normal, default);
        AddVertex(vertices, normals, null, b, normal, default);
        AddVertex(vertices, normals, null, c, normal, default);
        AddVertex(vertices, normals, null, d, normal, default);
        AddQuadIndices(triangles, vertices.Count - 4);
    }

    /// <summary>Appends one vertex with its normal, and its texture coordinate when <paramref name="uv"/> is given.</summary>
    public static void AddVertex(List<Vector3> vertices, List<Vector3> normals, List<Vector2>? uv, Vector3 vertex, Vector3 normal, Vector2 textureCoordinate)
    {
        vertices.Add(vertex);
        normals.Add(normal);
        uv?.Add(textureCoordinate);
    }

    /// <summary>The triangle of the last three vertices added: (n − 3, n − 2, n − 1).</summary>
    public static void AddCurrentTriangle(List<int> triangles, int vertexCount)
    {
        triangles.Add(vertexCount - 3);
        triangles.Add(vertexCount - 2);
        triangles.Add(vertexCount - 1);
    }

    private static void AddQuadIndices(List<int> triangles, int a) => triangles.AddRange([a, a + 1, a + 2, a, a + 2, a + 3]);
}
