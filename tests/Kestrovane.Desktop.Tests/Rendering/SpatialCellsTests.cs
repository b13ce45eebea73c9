/*
 * Checks SpatialCells.Split on generated grids of triangles. Grid supplies the vertices, the index
 * list and the enclosing bounds, and both tests pass those three straight to Split. One test
 * demands a valid cut of a large mesh, the other that a mesh with few triangles or a small extent
 * comes back as one unchanged piece.
 */
using System.Numerics;
using Kestrovane.Desktop.Rendering;
using Kestrovane.Engine.Mathematics;

namespace Kestrovane.Desktop.Tests.Rendering;

public class SpatialCellsTests
{
    // A flat grid of quads, n × n, spacing one unit per step.
    private static (Vector3[] Positions, int[] Indices, Bounds Bounds) Grid(int n, float step)
    {
        var positions = new Vector3[(n + 1) * (n + 1)];
        for (var z = 0; z <= n; z++)
        {
            for (var x = 0; x <= n; x++)
            {
                positions[z * (n + 1) + x] = new Vector3(x * step, 0.1f * x, z * step);
            }
        }

        var indices = new List<int>();
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                // c is the quad's low corner and n + 1 the row stride: with n = 8, quad 0 gives
                // triangles 0, 9, 1 and 1, 9, 10.
                var c = z * (n + 1) + x;
                indices.AddRange([c, c + n + 1, c + 1, c + 1, c + n + 1, c + n + 2]);
            }
        }

        var bounds = Bounds.FromMinMax(positions[0], positions[0]);
        foreach (var p in positions)
        {
            bounds.Encapsulate(p);
        }

        return (positions, indices.ToArray(), bounds);
    }

    [Fact]
    public void ALargeMeshIsCutIntoCellsThatKeepEveryTriangleOnceInsideTheirBounds()
    {
        var (positions, indices, bounds) = Grid(64, 20f);
        var pieces = SpatialCells.Split(positions, indices, bounds);
        Assert.InRange(pieces.Count, 4, SpatialCells.MaximumCellsPerAxis * SpatialCells.MaximumCellsPerAxis);

        var seen = new HashSet<(int, int, int)>();
        foreach (var (piece, box) in pieces)
        {
            Assert.Equal(0, piece.Length % 3);
            for (var t = 0; t < piece.Length; t += 3)
            {
                Assert.True(seen.Add((piece[t], piece[t + 1], piece[t + 2])), "a triangle appears in two pieces");
                for (var k = 0; k < 3; k++)
                {
                    var p = positions[piece[t + k]];
                    // Min returns box.Min only if no component of p lies below it, and Max mirrors
                    // that, so points on a face count as inside.
                    Assert.True(Vector3.Min(p, box.Min) == box.Min && Vector3.Max(p, box.Max) == box.Max, $"{p} outside its piece's bounds {box}");
                }
            }
        }

        Assert.Equal(indices.Length / 3, seen.Count);
    }

    /// <summary>
    /// The first row has 128 triangles over 800 units; the second has 8192 triangles over only 25.6
    /// units.
    /// </summary>
    [Theory]
    [InlineData(8, 100f)]
    [InlineData(64, 0.4f)]
    public void SmallOrSparseMeshesStayWhole(int n, float step)
    {
        var (positions, indices, bounds) = Grid(n, step);
        var piece = Assert.Single(SpatialCells.Split(positions, indices, bounds));
        Assert.Equal(indices, piece.Indices);
        Assert.Equal(bounds, piece.Bounds);
    }
}
