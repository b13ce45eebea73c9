using System.Numerics;
using Kestrovane.Engine.Mathematics;

namespace Kestrovane.Desktop.Rendering;

/// <summary>
/// Cuts a large mesh that spreads wider than a cell into pieces by the horizontal cell of each triangle's
/// centre, so that frustum culling can drop the parts behind the camera. Small meshes stay whole, and each
/// piece keeps enough triangles that the extra draw calls stay cheap.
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
        var size = bounds.Size;
        var extent = MathF.Max(size.X, size.Z);
        var triangles = indices.Length / 3;
        if (extent <= MinimumCell || triangles < MinimumTriangles)
        {
            return [(indices.ToArray(), bounds)];
        }

        var perAxis = Math.Clamp((int)MathF.Sqrt(triangles / (float)TrianglesPerCell), 2, MaximumCellsPerAxis);
        var cell = MathF.Max(MinimumCell, extent / perAxis);
        var min = bounds.Min;
        var columns = Math.Max(1, (int)MathF.Ceiling(size.X / cell));
        var rows = Math.Max(1, (int)MathF.Ceiling(size.Z / cell));
        var lists = new List<int>?[columns * rows];
        var boxes = new Bounds[columns * rows];
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            Vector3 a = positions[indices[t]], b = positions[indices[t + 1]], c = positions[indices[t + 2]];
            var centre = (a + b + c) / 3f;
            var column = Math.Clamp((int)((centre.X - min.X) / cell), 0, columns - 1);
            var row = Math.Clamp((int)((centre.Z - min.Z) / cell), 0, rows - 1);
            var index = row * columns + column;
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
}
