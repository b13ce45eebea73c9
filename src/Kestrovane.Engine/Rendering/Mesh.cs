/*
 * Stores each vertex attribute in its own array and each sub-mesh as an index array, and derives
 * bounds, normals and tangents from them. Setters copy the caller's data into a fresh array and
 * raise Version, while the internal spans expose the stored arrays without copying. Order matters
 * when building: set vertices first, then SubMeshCount if more than one is needed, then triangles,
 * because SetTriangles checks indices against the current vertices. Normals and tangents are
 * computed only on request, tangents last since they build on normals and UVs.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Rendering;

/// <summary>
/// Geometry built from vertex lists: positions, normals, tangents, colours, one UV set and one or more
/// sub-meshes of triangle indices (32-bit; any vertex count). Front faces wind clockwise seen from the
/// front. Getters return copies; every change bumps <see cref="Version"/> so the backend re-uploads.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector4[] tangents = [];
    private Color[] colors = [];
    private Vector2[] uv = [];
    /// <summary>
    /// Holds at least one entry: it starts with an empty sub-mesh, Clear puts one back, and
    /// SubMeshCount refuses values below 1.
    /// </summary>
    private readonly List<int[]> subMeshes = [[]];
    private Bounds bounds;

    public Mesh(string name = "Mesh")
        : base(name)
    {
    }

    /// <summary>
    /// One call may raise this several times, so compare for a difference, not for a step of one.
    /// Setting Triangles adds 3: sub-mesh count, indices, bounds.
    /// </summary>
    public int Version { get; private set; }

    public int VertexCount => vertices.Length;

    public Vector3[] Vertices
    {
        get => (Vector3[])vertices.Clone();
        set => SetVertices(value);
    }

    public Vector3[] Normals
    {
        get => (Vector3[])normals.Clone();
        set => SetNormals(value);
    }

    public Vector4[] Tangents
    {
        get => (Vector4[])tangents.Clone();
        set => SetTangents(value);
    }

    public Color[] Colors
    {
        get => (Color[])colors.Clone();
        set => SetColors(value);
    }

    /// <summary>
    /// Colours are stored as floats, so reading them here clamps and rounds: a channel of 2 comes
    /// back as 255.
    /// </summary>
    public Color32[] Colors32
    {
        get
        {
            var result = new Color32[colors.Length];
            for (var i = 0; i < colors.Length; i++)
            {
                result[i] = colors[i];
            }

            return result;
        }

        set => SetColors(value);
    }

    public Vector2[] Uv
    {
        get => (Vector2[])uv.Clone();
        set => SetUVs(value);
    }

    /// <summary>Every sub-mesh's indices, one after the other; setting it leaves one sub-mesh.</summary>
    public int[] Triangles
    {
        get
        {
            var all = new List<int>();
            foreach (var subMesh in subMeshes)
            {
                all.AddRange(subMesh);
            }

            return all.ToArray();
        }

        set
        {
            // Drops the other sub-meshes first, so the new list becomes the whole mesh.
            SubMeshCount = 1;
            SetTriangles(value, 0);
        }
    }

    /// <summary>Growing adds empty sub-meshes; shrinking drops the last ones.</summary>
    public int SubMeshCount
    {
        get => subMeshes.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            while (subMeshes.Count < value)
            {
                subMeshes.Add([]);
            }

            if (subMeshes.Count > value)
            {
                // Going from 5 to 2 removes three entries starting at index 2; sub-meshes 0 and 1
                // keep their indices.
                subMeshes.RemoveRange(value, subMeshes.Count - value);
            }

            Version++;
        }
    }

    /// <summary>Local bounds; recalculated when triangles are set, or set by hand.</summary>
    public Bounds Bounds
    {
        get => bounds;
        set
        {
            bounds = value;
            Version++;
        }
    }

    /// <summary>
    /// A view of the current array. Setters swap in a new array instead of writing into the old
    /// one, so a span taken earlier keeps showing the old data.
    /// </summary>
    internal ReadOnlySpan<Vector3> VertexData => vertices;

    internal ReadOnlySpan<Vector3> NormalData => normals;

    internal ReadOnlySpan<Color> ColorData => colors;

    internal ReadOnlySpan<Vector2> UvData => uv;

    internal ReadOnlySpan<Vector4> TangentData => tangents;

    internal ReadOnlySpan<int> IndexData(int subMesh) => subMeshes[subMesh];

    public void Clear()
    {
        vertices = [];
        normals = [];
        tangents = [];
        colors = [];
        uv = [];
        subMeshes.Clear();
        subMeshes.Add([]);
        bounds = default;
        Version++;
    }

    /// <summary>
    /// Leaves bounds, normals and tangents as they were; recalculate them if the shape changed.
    /// </summary>
    public void SetVertices(ReadOnlySpan<Vector3> source) => Assign(ref vertices, source);

    public void SetVertices(IReadOnlyList<Vector3> source) => SetVertices(AsSpan(source));

    public void SetNormals(ReadOnlySpan<Vector3> source) => Assign(ref normals, source);

    public void SetNormals(IReadOnlyList<Vector3> source) => SetNormals(AsSpan(source));

    public void SetTangents(ReadOnlySpan<Vector4> source) => Assign(ref tangents, source);

    public void SetColors(ReadOnlySpan<Color> source) => Assign(ref colors, source);

    public void SetColors(IReadOnlyList<Color> source) => SetColors(AsSpan(source));

    public void SetColors(ReadOnlySpan<Color32> source)
    {
        var converted = new Color[source.Length];
        for (var i = 0; i < source.Length; i++)
        {
            converted[i] = source[i];
        }

        // The converted array was made here and is not shared, so it is stored without another
        // copy.
        colors = converted;
        Version++;
    }

    public void SetColors(IReadOnlyList<Color32> source) => SetColors(AsSpan(source));

    public void SetUVs(ReadOnlySpan<Vector2> source) => Assign(ref uv, source);

    public void SetUVs(IReadOnlyList<Vector2> source) => SetUVs(AsSpan(source));

    /// <summary>Sets one sub-mesh's triangle list; indices must name existing vertices.</summary>
    public void SetTriangles(ReadOnlySpan<int> indices, int subMesh, bool calculateBounds = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        if (subMesh >= subMeshes.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(subMesh), $"Mesh \"{Name}\" has {subMeshes.Count} sub-meshes; set SubMeshCount first.");
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh \"{Name}\": triangle index count {indices.Length} is not a multiple of 3.", nameof(indices));
        }

        foreach (var index in indices)
        {
            // The unsigned cast catches negative indices with the same comparison: -1 becomes
            // 4294967295, which is past any array length.
            if ((uint)index >= (uint)vertices.Length)
            {
                throw new ArgumentException($"Mesh \"{Name}\": triangle index {index} is out of range for {vertices.Length} vertices.", nameof(indices));
            }
        }

        // Reached only after every check has passed, so a rejected list leaves the mesh unchanged.
        subMeshes[subMesh] = indices.ToArray();
        Version++;
        // When filling several sub-meshes, pass false for all but the last to avoid scanning the
        // vertices each time.
        if (calculateBounds)
        {
            RecalculateBounds();
        }
    }

    public void SetTriangles(IReadOnlyList<int> indices, int subMesh, bool calculateBounds = true) =>
        SetTriangles(AsSpan(indices), subMesh, calculateBounds);

    public int[] GetTriangles(int subMesh) => (int[])subMeshes[subMesh].Clone();

    public int GetIndexCount(int subMesh) => subMeshes[subMesh].Length;

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            bounds = default;
        }
        else
        {
            // Starting from a real vertex keeps the origin out of the box unless the mesh reaches
            // it. All vertices count, even those no triangle uses.
            var min = vertices[0];
            var max = vertices[0];
            foreach (var v in vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }

            bounds = Bounds.FromMinMax(min, max);
        }

        Version++;
    }

    /// <summary>
    /// Per-vertex normals from the triangles that use each vertex, weighted by triangle area. Vertices are
    /// not merged by position, so split vertices keep hard edges.
    /// </summary>
    public void RecalculateNormals()
    {
        var sums = new Vector3[vertices.Length];
        foreach (var subMesh in subMeshes)
        {
            for (var i = 0; i + 2 < subMesh.Length; i += 3)
            {
                int a = subMesh[i], b = subMesh[i + 1], c = subMesh[i + 2];
                // The cross product's length is twice the triangle's area, which gives the
                // weighting: legs of 1 and 1 at a right angle add length 1, legs of 2 and 2 add
                // length 4.
                var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                sums[a] += face;
                sums[b] += face;
                sums[c] += face;
            }
        }

        for (var i = 0; i < sums.Length; i++)
        {
            var length = sums[i].Length();
            // Vertices that no triangle uses, or whose faces cancel out, get a zero normal instead
            // of a division by zero.
            sums[i] = length > 1e-20f ? sums[i] / length : Vector3.Zero;
        }

        normals = sums;
        Version++;
    }

    /// <summary>Tangents along the UV u direction (w = ±1 for the bitangent's side); without UVs any direction perpendicular to the normal.</summary>
    public void RecalculateTangents()
    {
        var count = vertices.Length;
        // Replaces the normals when their count does not match the vertices, since the loop below
        // needs one for each vertex.
        if (normals.Length != count)
        {
            RecalculateNormals();
        }

        var tan = new Vector3[count];
        var bitan = new Vector3[count];
        // Without matching UVs the sums stay zero, and every vertex takes the perpendicular
        // fallback below.
        if (uv.Length == count)
        {
            foreach (var subMesh in subMeshes)
            {
                for (var i = 0; i + 2 < subMesh.Length; i += 3)
                {
                    int a = subMesh[i], b = subMesh[i + 1], c = subMesh[i + 2];
                    var e1 = vertices[b] - vertices[a];
                    var e2 = vertices[c] - vertices[a];
                    var d1 = uv[b] - uv[a];
                    var d2 = uv[c] - uv[a];
                    // Twice the signed area of the triangle in UV space. Near zero the UVs
                    // collapse to a line or point and give no direction, so the triangle is
                    // skipped.
                    var det = d1.X * d2.Y - d2.X * d1.Y;
                    if (MathF.Abs(det) < 1e-20f)
                    {
                        continue;
                    }

                    var r = 1f / det;
                    // Solves e1 = d1.X·t + d1.Y·s and e2 = d2.X·t + d2.Y·s for the u direction t
                    // and v direction s. With d1 = (1, 0) and d2 = (0, 1), det is 1, t is e1 and s
                    // is e2.
                    var t = (e1 * d2.Y - e2 * d1.Y) * r;
                    var s = (e2 * d1.X - e1 * d2.X) * r;
                    tan[a] += t;
                    tan[b] += t;
                    tan[c] += t;
                    bitan[a] += s;
                    bitan[b] += s;
                    bitan[c] += s;
                }
            }
        }

        var result = new Vector4[count];
        for (var i = 0; i < count; i++)
        {
            var n = normals[i];
            // Removes the part of the tangent that lies along the normal, which relies on the
            // normal having unit length.
            var t = tan[i] - n * Vector3.Dot(n, tan[i]);
            if (t.LengthSquared() < 1e-20f)
            {
                // Picks an axis not nearly parallel to the normal, or the cross product would
                // vanish: normal (0, 0, 1) gives (1, 0, 0), and (0, 1, 0) uses UnitX and gives (0,
                // 0, 1).
                t = Vector3.Cross(MathF.Abs(n.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, n);
            }

            // A zero normal makes the fallback zero as well; UnitX then avoids normalizing a zero
            // vector.
            t = t.LengthSquared() > 0f ? Vector3.Normalize(t) : Vector3.UnitX;
            // Mirrored UVs put the summed v direction opposite to n × t and give -1; with no v
            // direction the dot product is 0 and w is 1.
            var w = Vector3.Dot(Vector3.Cross(n, t), bitan[i]) < 0f ? -1f : 1f;
            result[i] = new Vector4(t, w);
        }

        tangents = result;
        Version++;
    }

    /// <summary>
    /// Lists and arrays are viewed in place, other collections are copied. A list must not change
    /// size while its span is in use; the callers here finish with it before they return.
    /// </summary>
    private static ReadOnlySpan<T> AsSpan<T>(IReadOnlyList<T> source) => source switch
    {
        List<T> list => CollectionsMarshal.AsSpan(list),
        T[] array => array,
        _ => source.ToArray(),
    };

    /// <summary>
    /// Copies the source, so the caller may reuse its buffer afterwards.
    /// </summary>
    private void Assign<T>(ref T[] target, ReadOnlySpan<T> source)
    {
        target = source.ToArray();
        Version++;
    }
}
