using System.Numerics;
using Kestrovane.Engine.Mathematics;

namespace Kestrovane.Desktop.Rendering;

/// <summary>
/// Cuts a large mesh that spreads wider than a cell into pieces by the horizontal cell of each triangle's
/// centre, so that frustum culling can drop the parts behind the camera. Small meshes stay whole, and each
/// piece keeps enough triangles that the extra draw calls stay cheap. A mesh and its lighter far mesh can be
/// cut on one grid, so each cell can draw either.
/// </summary>
internal static class SpatialCells
{
    /// <summary>Meshes whose horizontal extent stays below this are not cut, local units.</summary>
    public const float MinimumCell = 32f;

    /// <summary>Meshes with fewer triangles than this are not cut.</summary>
    public const int MinimumTriangles = 4096;

    /// <summary>About this many triangles per cell if they spread evenly.</summary>
    public const int TrianglesPerCell = 1024;

    /// <summary>At most this many cells along each horizontal axis.</summary>
    public const int MaximumCellsPerAxis = 8;

    public static List<(int[] Indices, Bounds Bounds)> Split(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices, Bounds bounds)
    {
        if (Layout(bounds, indices.Length / 3) is not { } grid)
        {
            return [(indices.ToArray(), bounds)];
        }

        var (lists, boxes) = Assign(grid, positions, indices);
        var result = new List<(int[], Bounds)>();
        for (var i = 0; i < lists.Length; i++)
        {
            if (lists[i] is { } list)
            {
                result.Add((list.ToArray(), boxes[i]));
            }
        }

        return result;
    }

    /// <summary>
    /// Cuts <paramref name="indices"/> and the far mesh's <paramref name="farIndices"/> on the grid the first alone
    /// would get: per cell both triangle lists (either may be empty) and a box holding both. A mesh that stays
    /// whole gives one cell with everything.
    /// </summary>
    public static List<(int[] Near, int[] Far, Bounds Bounds)> SplitPair(
        ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices, Bounds bounds,
        ReadOnlySpan<Vector3> farPositions, ReadOnlySpan<int> farIndices, Bounds farBounds)
    {
        var whole = bounds;
        whole.Encapsulate(farBounds);
        if (Layout(bounds, indices.Length / 3) is not { } grid)
        {
            return [(indices.ToArray(), farIndices.ToArray(), whole)];
        }

        var (near, nearBoxes) = Assign(grid, positions, indices);
        var (far, farBoxes) = Assign(grid, farPositions, farIndices);
        var result = new List<(int[], int[], Bounds)>();
        for (var i = 0; i < near.Length; i++)
        {
            if (near[i] is null && far[i] is null)
            {
                continue;
            }

            var box = near[i] is null ? farBoxes[i] : nearBoxes[i];
            if (near[i] is not null && far[i] is not null)
            {
                box.Encapsulate(farBoxes[i]);
            }

            result.Add((near[i]?.ToArray() ?? [], far[i]?.ToArray() ?? [], box));
        }

        return result;
    }

    private readonly record struct Grid(Vector3 Min, float Cell, int Columns, int Rows);

    private static Grid? Layout(Bounds bounds, int triangles)
    {
        var size = bounds.Size;
        var extent = MathF.Max(size.X, size.Z);
        if (extent <= MinimumCell || triangles < MinimumTriangles)
        {
            return null;
        }

        var perAxis = Math.Clamp((int)MathF.Sqrt(triangles / (float)TrianglesPerCell), 2, MaximumCellsPerAxis);
        var cell = MathF.Max(MinimumCell, extent / perAxis);
        return new Grid(bounds.Min, cell, Math.Max(1, (int)MathF.Ceiling(size.X / cell)), Math.Max(1, (int)MathF.Ceiling(size.Z / cell)));
    }

    private static (List<int>?[] Lists, Bounds[] Boxes) Assign(Grid grid, ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices)
    {
        var lists = new List<int>?[grid.Columns * grid.Rows];
        var boxes = new Bounds[grid.Columns * grid.Rows];
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            Vector3 a = positions[indices[t]], b = positions[indices[t + 1]], c = positions[indices[t + 2]];
            var centre = (a + b + c) / 3f;
            var column = Math.Clamp((int)((centre.X - grid.Min.X) / grid.Cell), 0, grid.Columns - 1);
            var row = Math.Clamp((int)((centre.Z - grid.Min.Z) / grid.Cell), 0, grid.Rows - 1);
            var index = row * grid.Columns + column;
            var list = lists[index];
            if (list is null)
            {
                list = lists[index] = new List<int>(256);
                boxes[index] = Bounds.FromMinMax(a, a);
            }

            list.Add(indices[t]);
            list.Add(indices[t + 1]);
            list.Add(indices[t + 2]);
            boxes[index].Encapsulate(a);
            boxes[index].Encapsulate(b);
            boxes[index].Encapsulate(c);
        }

        return (lists, boxes);
    }
}
