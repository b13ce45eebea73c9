/*
 * Checks how SpatialCells cuts an indexed triangle mesh into pieces with their own bounds, alone
 * (Split) or together with a coarser far mesh (SplitPair). Grid builds the input, and its two
 * arguments set the triangle count and the extent separately, so a test can ask for a large, a
 * small or a dense mesh. The cutting tests walk the returned pieces against the source lists; the
 * others require a single piece equal to the input.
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
                // The height follows the column alone, 0.1 per step of x, so n = 64 reaches 6.4
                // whatever the spacing and the box has some thickness.
                positions[z * (n + 1) + x] = new Vector3(x * step, 0.1f * x, z * step);
            }
        }

        var indices = new List<int>();
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                var c = z * (n + 1) + x;
                // The two triangles share the diagonal from c + 1 to c + n + 1: for n = 1 they are
                // (0, 2, 1) and (1, 2, 3).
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

        // The key keeps the corner order, so a rotated copy of a triangle would pass as new here
        // and show only in the final count.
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
                    // Min gives back box.Min only when no coordinate of p lies below it, and Max
                    // likewise above; a point on a face counts as inside.
                    Assert.True(Vector3.Min(p, box.Min) == box.Min && Vector3.Max(p, box.Max) == box.Max, $"{p} outside its piece's bounds {box}");
                }
            }
        }

        Assert.Equal(indices.Length / 3, seen.Count);
    }

    /// <summary>
    /// The first mesh is 800 units wide with 128 triangles, the second has 8192 triangles within
    /// 25.6 units; neither may be cut.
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

    [Fact]
    public void AFarMeshIsCutOnTheGridOfItsMeshSoEachCellHoldsBothVersionsOfWhatLiesInIt()
    {
        var (positions, indices, bounds) = Grid(64, 20f);
        var (farPositions, farIndices, farBounds) = Grid(16, 80f);
        var cells = SpatialCells.SplitPair(positions, indices, bounds, farPositions, farIndices, farBounds);
        Assert.Equal(SpatialCells.Split(positions, indices, bounds).Select(p => p.Indices), cells.Select(c => c.Near));

        var farSeen = 0;
        foreach (var (near, far, box) in cells)
        {
            Assert.NotEmpty(far);
            foreach (var (list, points) in new[] { (near, positions), (far, farPositions) })
            {
                foreach (var index in list)
                {
                    Assert.True(Vector3.Min(points[index], box.Min) == box.Min && Vector3.Max(points[index], box.Max) == box.Max, $"{points[index]} outside {box}");
                }
            }

            farSeen += far.Length;
        }

        // Only the total is compared: 16 × 16 quads of 6 indices make 1536.
        Assert.Equal(farIndices.Length, farSeen);
    }

    [Fact]
    public void AMeshThatStaysWholeKeepsItsFarMeshWholeBesideIt()
    {
        var (positions, indices, bounds) = Grid(8, 100f);
        var (farPositions, farIndices, farBounds) = Grid(4, 200f);
        var cell = Assert.Single(SpatialCells.SplitPair(positions, indices, bounds, farPositions, farIndices, farBounds));
        Assert.Equal(indices, cell.Near);
        Assert.Equal(farIndices, cell.Far);
    }
}
