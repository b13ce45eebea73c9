/*
 * Checks that GpuGeometry.Cut turns a mesh into pieces with 16-bit indices without losing,
 * repeating or altering a triangle. The main test builds a grid, optionally splits its indices
 * with SpatialCells first, and cuts each part. It then rebuilds every drawn triangle as text from
 * the pieces and compares the list with the same text made from the source mesh. A second test
 * covers a mesh that has positions and indices only.
 */
using System.Numerics;
using Kestrovane.Desktop.Rendering;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Color = Kestrovane.Engine.Rendering.Color;

namespace Kestrovane.Desktop.Tests.Rendering;

public class GpuGeometryTests
{
    private readonly record struct Corner(Vector3 Position, Vector3 Normal, uint Rgba, Vector2 Uv);

    // A grid of quads with a different normal, colour and UV at every vertex.
    private static (Vector3[] Positions, Vector3[] Normals, Color[] Colors, Vector2[] Uvs, int[] Indices, Bounds Bounds) Grid(int n, float step)
    {
        var count = (n + 1) * (n + 1);
        var positions = new Vector3[count];
        var normals = new Vector3[count];
        var colors = new Color[count];
        var uvs = new Vector2[count];
        for (var v = 0; v < count; v++)
        {
            var (x, z) = (v % (n + 1), v / (n + 1));
            positions[v] = new Vector3(x * step, 0.1f * x, z * step);
            normals[v] = Vector3.Normalize(new Vector3(x % 7, 10f, z % 5));
            // The byte casts wrap above 255, so x = 300 gives 44 and colours can repeat across the
            // grid; the position is what tells any two vertices apart.
            colors[v] = new Color32((byte)x, (byte)z, (byte)(v % 251), (byte)(255 - v % 13));
            uvs[v] = new Vector2(x / (float)n, z / (float)n);
        }

        var indices = new List<int>();
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                var c = z * (n + 1) + x;
                // Two triangles per quad sharing the edge c + 1 to c + n + 1; for n = 64 the first
                // quad gives 0, 65, 1 and 1, 65, 66.
                indices.AddRange([c, c + n + 1, c + 1, c + 1, c + n + 1, c + n + 2]);
            }
        }

        // Position components never fall as x or z grows, so the first and last vertices are the
        // true minimum and maximum corners.
        var bounds = Bounds.FromMinMax(positions[0], positions[^1]);
        return (positions, normals, colors, uvs, indices.ToArray(), bounds);
    }

    /// <summary>
    /// Packs red into the top byte and alpha into the lowest, so (1, 2, 3, 255) becomes 0x010203FF.
    /// At below must pack the piece's four colour bytes in the same order.
    /// </summary>
    private static uint Rgba(Color32 c) => (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A);

    /// <summary>
    /// Corner order is part of the key, so a triangle with reversed winding does not match its
    /// source.
    /// </summary>
    private static string Key(Corner a, Corner b, Corner c) => FormattableString.Invariant($"{a}|{b}|{c}");

    [Theory]
    [InlineData(64, 20f, true)]    // cut into cells as a large mesh is before upload, each cell under 65,535 vertices
    [InlineData(300, 1f, false)]   // 90,601 vertices: more than 16-bit indices reach, so several chunks
    public void ThePiecesDrawTheSourceTrianglesAndHoldOnlyTheVerticesTheyUse(int n, float step, bool cells)
    {
        var (positions, normals, colors, uvs, indices, bounds) = Grid(n, step);
        var parts = cells ? SpatialCells.Split(positions, indices, bounds).Select(p => p.Indices).ToList() : [indices];
        Assert.True(parts.Count > 1 || !cells);

        var drawn = new List<string>();
        var uploadedVertices = 0;
        foreach (var part in parts)
        {
            foreach (var piece in GpuGeometry.Cut(positions, normals, colors, uvs, part))
            {
                // The distinct indices must be exactly 0 to the vertex count minus one: a gap
                // would be an unused vertex, a larger value an index out of range.
                Assert.Equal(Enumerable.Range(0, piece.Positions.Length), piece.Indices.Select(i => (int)i).Distinct().Order());
                uploadedVertices += piece.Positions.Length;
                Corner At(int i) => new(
                    piece.Positions[i],
                    piece.Normals[i],
                    (uint)(piece.Colors[i * 4] << 24 | piece.Colors[i * 4 + 1] << 16 | piece.Colors[i * 4 + 2] << 8 | piece.Colors[i * 4 + 3]),
                    piece.Uvs[i]);
                for (var t = 0; t < piece.Indices.Length; t += 3)
                {
                    drawn.Add(Key(At(piece.Indices[t]), At(piece.Indices[t + 1]), At(piece.Indices[t + 2])));
                }
            }
        }

        Corner Source(int v) => new(positions[v], normals[v], Rgba(colors[v]), uvs[v]);
        var expected = new List<string>();
        for (var t = 0; t < indices.Length; t += 3)
        {
            expected.Add(Key(Source(indices[t]), Source(indices[t + 1]), Source(indices[t + 2])));
        }

        // Sorting both lists allows the pieces to draw in another order, while a missing or
        // doubled triangle still fails because duplicates are kept.
        Assert.Equal(expected.Order(StringComparer.Ordinal), drawn.Order(StringComparer.Ordinal));

        // Only the vertices on a cut are sent twice.
        Assert.InRange(uploadedVertices, positions.Length, positions.Length * 1.3);
    }

    [Fact]
    public void MissingStreamsGetUpNormalsWhiteAndZeroUvs()
    {
        var piece = Assert.Single(GpuGeometry.Cut([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [], [], [], [0, 2, 1]));
        Assert.All(piece.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.All(piece.Colors, b => Assert.Equal(255, b));
        Assert.All(piece.Uvs, uv => Assert.Equal(Vector2.Zero, uv));
        Assert.Equal(new ushort[] { 0, 2, 1 }, piece.Indices);
    }
}
