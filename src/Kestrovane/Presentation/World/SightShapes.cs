using System.Numerics;
using Kestrovane.Engine.Mathematics;

namespace Kestrovane.Presentation;

/// <summary>
/// Volumes that hold the dressing's triangles: axis-aligned ellipsoids round leaf and bush lobes (grown by
/// their largest wobble) and boxes round trunks, branches and rocks, in the world's local space. They are
/// filed in a grid of ground cells, so a short line looks only at the volumes near it.
/// </summary>
internal sealed class SightShapes
{
    private const float CellSize = 16f;

    /// <summary>Ellipsoids are grown a hair past the reach of their lobe, so rounding cannot let a vertex out.</summary>
    private const float EllipsoidMargin = 1.01f;

    private readonly List<Shape> shapes = [];
    private readonly Dictionary<(int X, int Z), List<int>> cells = [];

    public int Count => shapes.Count;

    public void Clear()
    {
        shapes.Clear();
        cells.Clear();
    }

    /// <summary>The box round the vertices appended since <paramref name="first"/>.</summary>
    public void AddBox(ReadOnlySpan<Vector3> vertices, int first)
    {
        if (first >= vertices.Length)
        {
            return;
        }

        // Corners kept as such: a centre and extents would round them inwards.
        Vector3 min = vertices[first], max = min;
        for (var i = first + 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }

        Add(new Shape(min, max, Ellipsoid: false));
    }

    public void AddEllipsoid(Vector3 centre, Vector3 radii) =>
        Add(new Shape(centre - EllipsoidMargin * radii, centre + EllipsoidMargin * radii, Ellipsoid: true));

    /// <summary>Whether any volume touches the local segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public bool Cuts(Vector3 a, Vector3 b)
    {
        var low = Vector3.Min(a, b);
        var high = Vector3.Max(a, b);
        var (x0, z0) = Cell(low);
        var (x1, z1) = Cell(high);
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                if (!cells.TryGetValue((x, z), out var filed))
                {
                    continue;
                }

                foreach (var index in filed)
                {
                    var shape = shapes[index];
                    if (Overlaps(shape.Min, shape.Max, low, high)
                        && (shape.Ellipsoid ? SegmentHitsEllipsoid(a, b, shape.Min, shape.Max) : SegmentHitsBox(a, b, shape.Min, shape.Max)))
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    private static (int X, int Z) Cell(Vector3 p) => ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));

    private void Add(Shape shape)
    {
        var index = shapes.Count;
        shapes.Add(shape);
        var (x0, z0) = Cell(shape.Min);
        var (x1, z1) = Cell(shape.Max);
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                if (!cells.TryGetValue((x, z), out var filed))
                {
                    filed = [];
                    cells.Add((x, z), filed);
                }

                filed.Add(index);
            }
        }
    }

    private static bool Overlaps(Vector3 min, Vector3 max, Vector3 low, Vector3 high) =>
        min.X <= high.X && max.X >= low.X && min.Y <= high.Y && max.Y >= low.Y && min.Z <= high.Z && max.Z >= low.Z;

    // The segment scaled into the unit sphere of the ellipsoid inscribed in the box: hit when its nearest point lies inside.
    private static bool SegmentHitsEllipsoid(Vector3 a, Vector3 b, Vector3 min, Vector3 max)
    {
        var centre = (min + max) / 2f;
        var radii = Vector3.Max((max - min) / 2f, new Vector3(1e-6f));
        var u = (a - centre) / radii;
        var d = (b - a) / radii;
        var dd = Vector3.Dot(d, d);
        var t = dd > 0f ? Maths.Clamp01(-Vector3.Dot(u, d) / dd) : 0f;
        return (u + d * t).LengthSquared() <= 1f;
    }

    // Slabs: the parameter ranges inside each pair of faces must overlap within the segment.
    private static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 min, Vector3 max)
    {
        var d = b - a;
        float enter = 0f, exit = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var (start, delta, lo, hi) = axis switch
            {
                0 => (a.X, d.X, min.X, max.X),
                1 => (a.Y, d.Y, min.Y, max.Y),
                _ => (a.Z, d.Z, min.Z, max.Z),
            };
            if (MathF.Abs(delta) < 1e-9f)
            {
                if (start < lo || start > hi)
                {
                    return false;
                }

                continue;
            }

            var t0 = (lo - start) / delta;
            var t1 = (hi - start) / delta;
            enter = MathF.Max(enter, MathF.Min(t0, t1));
            exit = MathF.Min(exit, MathF.Max(t0, t1));
            if (enter > exit)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A box, or the ellipsoid inscribed in it.</summary>
    private readonly record struct Shape(Vector3 Min, Vector3 Max, bool Ellipsoid);
}
