using System.Numerics;
using Kestrovane.Engine.Rendering;

namespace Kestrovane.Presentation.UI;

public sealed partial class HudVectorGraphic
{
    private const float DegreesToRadians = MathF.PI / 180f;

    /// <summary>A point given as fractions of the area, in the element's local units.</summary>
    internal Vector2 Point(float x, float y) => new(area.XMin + area.Width * x, area.YMin + area.Height * y);

    /// <summary>The rectangle at <see cref="Point"/>(x, y) sized as fractions of the area.</summary>
    internal Rect Relative(float x, float y, float w, float h)
    {
        var origin = Point(x, y);
        return new Rect(origin.X, origin.Y, area.Width * w, area.Height * h);
    }

    /// <summary>A filled fan around the points' average; later primitives draw over earlier ones.</summary>
    internal void Polygon(ReadOnlySpan<Vector2> points, Color colour)
    {
        var builder = vertices;
        var n = points.Length;
        if (builder is null || n == 0)
        {
            return;
        }

        var centre = Vector2.Zero;
        foreach (var point in points)
        {
            centre += point;
        }

        centre /= n;
        Color32 c = colour;
        var start = builder.CurrentVertCount;
        builder.AddVert(new Vector3(centre, 0f), c, Vector2.Zero);
        foreach (var point in points)
        {
            builder.AddVert(new Vector3(point, 0f), c, Vector2.Zero);
        }

        for (var k = 1; k <= n; k++)
        {
            builder.AddTriangle(start, start + k, start + k % n + 1);
        }
    }

    /// <summary>A rounded rectangle; rect and radius in local units, the radius at most half the smaller side.</summary>
    internal void Rounded(Rect rect, float radius, Color colour)
    {
        var r = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) / 2f);
        if (!(r > 0f))
        {
            // Zero, negative or not a number: sharp corners.
            r = 0f;
        }

        Span<Vector2> centres =
        [
            new(rect.XMax - r, rect.YMax - r),
            new(rect.XMin + r, rect.YMax - r),
            new(rect.XMin + r, rect.YMin + r),
            new(rect.XMax - r, rect.YMin + r),
        ];
        Span<Vector2> points = stackalloc Vector2[36];
        for (var corner = 0; corner < 4; corner++)
        {
            for (var k = 0; k <= 8; k++)
            {
                var angle = (corner * 90f + k * 11.25f) * DegreesToRadians;
                points[corner * 9 + k] = centres[corner] + r * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            }
        }

        Polygon(points, colour);
    }

    /// <summary>An ellipse of forty points; centre and radii are fractions of the area's width and height.</summary>
    internal void Ellipse(float x, float y, float rx, float ry, Color colour)
    {
        Span<Vector2> points = stackalloc Vector2[40];
        for (var i = 0; i < 40; i++)
        {
            var angle = i * 360f / 40f * DegreesToRadians;
            points[i] = Point(x + MathF.Cos(angle) * rx, y + MathF.Sin(angle) * ry);
        }

        Polygon(points, colour);
    }

    /// <summary>A thick segment; width is a fraction of the area's smaller side. A zero-length segment adds nothing.</summary>
    internal void Line(float x1, float y1, float x2, float y2, float width, Color colour)
    {
        var p1 = Point(x1, y1);
        var p2 = Point(x2, y2);
        var length = Vector2.Distance(p1, p2);
        if (!(length > 1e-6f) || !float.IsFinite(length))
        {
            return;
        }

        var d = (p2 - p1) / length;
        var half = width * MathF.Max(0f, MathF.Min(area.Width, area.Height)) * 0.5f;
        var n = new Vector2(-d.Y, d.X) * half;
        ReadOnlySpan<Vector2> quad = [p1 - n, p1 + n, p2 + n, p2 - n];
        Polygon(quad, colour);
    }

    /// <summary>
    /// An elliptical arc from <paramref name="start"/> to <paramref name="end"/> degrees in segments of at most
    /// 8°, the ellipse rotated by <paramref name="rotation"/> degrees (all in fractions). Equal ends add nothing.
    /// </summary>
    internal void Arc(float x, float y, float rx, float ry, float start, float end, float width, Color colour, float rotation)
    {
        var sweep = end - start;
        if (!float.IsFinite(sweep))
        {
            return;
        }

        var count = (int)MathF.Ceiling(MathF.Abs(sweep) / 8f);
        if (count == 0)
        {
            return;
        }

        var cosR = MathF.Cos(rotation * DegreesToRadians);
        var sinR = MathF.Sin(rotation * DegreesToRadians);
        var previous = Vector2.Zero;
        for (var i = 0; i <= count; i++)
        {
            var t = Math.Clamp((float)i / count, 0f, 1f);
            var angle = (start + sweep * t) * DegreesToRadians;
            var px = MathF.Cos(angle) * rx;
            var py = MathF.Sin(angle) * ry;
            var point = new Vector2(x + px * cosR - py * sinR, y + px * sinR + py * cosR);
            if (i >= 1)
            {
                Line(previous.X, previous.Y, point.X, point.Y, width, colour);
            }

            previous = point;
        }
    }
}
