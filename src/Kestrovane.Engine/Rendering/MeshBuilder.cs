using System.Numerics;
using System.Runtime.InteropServices;

namespace Kestrovane.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles for one <see cref="Mesh"/>: positions, and the normals, UVs and colours
/// named by its <see cref="MeshChannels"/> (a channel it was not made with ignores what it is given), with
/// the triangles filed into the current <see cref="SubMesh"/>. A front face winds so that (b − a) × (c − a)
/// points out of it. Triangles given as they are must agree with their vertices' normals, where the builder
/// keeps normals; the facing forms turn each triangle toward a given outward direction instead.
/// </summary>
public sealed class MeshBuilder
{
    // Below this squared cross product a facing triangle is degenerate (a sphere's pole) and is left out.
    private const float DegenerateFace = 1e-14f;

    private readonly MeshChannels channels;
    private readonly List<Vector3> positions;
    private readonly List<Vector3> normals;
    private readonly List<Vector2> uvs;
    private readonly List<Color> colors;
    private readonly List<List<int>> subMeshes = [[]];
    private int subMesh;

    /// <param name="channels">The vertex data kept besides positions.</param>
    /// <param name="vertexCapacity">Vertices to make room for at once; 0 lets the lists grow.</param>
    public MeshBuilder(MeshChannels channels = MeshChannels.None, int vertexCapacity = 0)
    {
        this.channels = channels;
        positions = new List<Vector3>(vertexCapacity);
        normals = new List<Vector3>(Has(MeshChannels.Normals) ? vertexCapacity : 0);
        uvs = new List<Vector2>(Has(MeshChannels.Uv) ? vertexCapacity : 0);
        colors = new List<Color>(Has(MeshChannels.Colors) ? vertexCapacity : 0);
    }

    public int VertexCount => positions.Count;

    /// <summary>The positions so far, to move in place (deformations, centring); valid until the next vertex is added.</summary>
    public Span<Vector3> Positions => CollectionsMarshal.AsSpan(positions);

    /// <summary>The sub-mesh triangles go to, from 0; choosing one past the last adds empty sub-meshes up to it.</summary>
    public int SubMesh
    {
        get => subMesh;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            while (subMeshes.Count <= value)
            {
                subMeshes.Add([]);
            }

            subMesh = value;
        }
    }

    /// <summary>Appends a vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal = default, Vector2 uv = default, Color color = default)
    {
        positions.Add(position);
        if (Has(MeshChannels.Normals))
        {
            normals.Add(normal);
        }

        if (Has(MeshChannels.Uv))
        {
            uvs.Add(uv);
        }

        if (Has(MeshChannels.Colors))
        {
            colors.Add(color);
        }

        return positions.Count - 1;
    }

    /// <summary>
    /// The triangle (a, b, c) as given. Where the builder keeps normals, a triangle whose face points against the
    /// sum of its vertices' normals is a mistake and throws; a degenerate one passes.
    /// </summary>
    public void AddTriangle(int a, int b, int c)
    {
        if (Has(MeshChannels.Normals))
        {
            var along = Vector3.Dot(Face(a, b, c), normals[a] + normals[b] + normals[c]);
            if (along < 0f)
            {
                throw new ArgumentException($"The triangle ({a}, {b}, {c}) winds against its vertices' normals.");
            }
        }

        var indices = subMeshes[subMesh];
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>The quad a, b, c, d as the triangles (a, b, c) and (a, c, d).</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>The triangle (a, b, c), or (a, c, b) where that one faces <paramref name="outward"/>; nothing when degenerate.</summary>
    public void AddTriangleFacing(int a, int b, int c, Vector3 outward)
    {
        var face = Face(a, b, c);
        if (face.LengthSquared() < DegenerateFace)
        {
            return;
        }

        var indices = subMeshes[subMesh];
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

    /// <summary>The quad a, b, c, d as (a, b, c) and (a, c, d), each turned to face <paramref name="outward"/>.</summary>
    public void AddQuadFacing(int a, int b, int c, int d, Vector3 outward)
    {
        AddTriangleFacing(a, b, c, outward);
        AddTriangleFacing(a, c, d, outward);
    }

    /// <summary>Empties the builder for another mesh with the same channels, keeping its room.</summary>
    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        uvs.Clear();
        colors.Clear();
        subMeshes.RemoveRange(1, subMeshes.Count - 1);
        subMeshes[0].Clear();
        subMesh = 0;
    }

    /// <summary>Moves every vertex so that the box around them is centred on the origin; returns the shift applied.</summary>
    public Vector3 CenterOnBounds()
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        var shift = -(min + max) * 0.5f;
        var all = Positions;
        for (var i = 0; i < all.Length; i++)
        {
            all[i] += shift;
        }

        return shift;
    }

    /// <summary>A new mesh named <paramref name="name"/> holding what was collected.</summary>
    public Mesh Build(string name) => Build(new Mesh(name));

    /// <summary>Replaces everything <paramref name="target"/> holds with what was collected, bounds included; returns it.</summary>
    public Mesh Build(Mesh target)
    {
        target.Clear();
        target.SetVertices(positions);
        if (Has(MeshChannels.Normals))
        {
            target.SetNormals(normals);
        }

        if (Has(MeshChannels.Uv))
        {
            target.SetUVs(uvs);
        }

        if (Has(MeshChannels.Colors))
        {
            target.SetColors(colors);
        }

        target.SubMeshCount = subMeshes.Count;
        for (var i = 0; i < subMeshes.Count; i++)
        {
            target.SetTriangles(subMeshes[i], i, calculateBounds: false);
        }

        target.RecalculateBounds();
        return target;
    }

    private bool Has(MeshChannels channel) => (channels & channel) != 0;

    private Vector3 Face(int a, int b, int c) => Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
}
