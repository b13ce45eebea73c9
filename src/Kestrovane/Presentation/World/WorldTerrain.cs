using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;

namespace Kestrovane.Presentation;

/// <summary>
/// The generated world's ground, in the world's local space: the smooth height function, the faceted height of
/// the drawn rings (linear across each triangle), the ring geometry with its colours, and whether that surface
/// cuts a line of sight.
/// </summary>
internal static class WorldTerrain
{
    public const int TerrainSectors = 128;

    /// <summary>Height of the flat corridor through the launch site, world units.</summary>
    public const float CorridorHeight = -0.52f;

    private const float SectorWidth = 2f * MathF.PI / TerrainSectors;

    // Ring bands of the drawn terrain: start radius, end radius, ring count.
    private static readonly (float Start, float End, int Rings)[] Bands =
    [
        (0f, 180f, 40),
        (180f, 1600f, 40),
        (1600f, 9000f, 64),
        (9000f, 16_000f, 16),
        (16_000f, 64_000f, 32),
    ];

    /// <summary>Beyond this horizontal distance from the centre there is no terrain under a camera, world units.</summary>
    public const float FloorRadius = 63_900f;

    /// <summary>Terrain samples along a line are at most this far apart, world units.</summary>
    private const float SightStep = 0.75f;

    private const int MaximumSightSamples = 256;

    /// <summary>The last stretch before the seen point is not tested against the terrain: a wreck lies on it.</summary>
    private const float SightTargetClearance = 0.3f;

    private static float P(float x, float y) => GradientNoise.Sample(x, y);

    private static float Smooth(float x) => Maths.Smoothstep(x);

    /// <summary>The smooth terrain height at local (x, z), world units: −0.52 along the corridor |z| below 70, hills beyond.</summary>
    public static float Height(float x, float z)
    {
        var e = MathF.Sqrt(x * x + z * z);
        var n1 = P(0.0012f * x + 11.7f, 0.0012f * z + 4.2f);
        var n2 = P(0.008f * x + 3f, 0.008f * z + 7f);
        var n4 = P(0.004f * x + 20f, 0.004f * z + 17f);
        var a = (P(0.0004f * x + 14f, 0.0006f * z + 8f) - 0.5f) * 420f;

        var r1 = P(0.00085f * (x + a) + 4f, 0.00085f * (z - 0.4f * a) + 2f);
        var b = MathF.Pow(Maths.Clamp01(1f - MathF.Abs(2f * r1 - 1f)), 2.2f);
        var r2 = P(0.0018f * x + 6f, 0.0005f * z + 9f);
        var t = MathF.Pow(Maths.Clamp01(1f - MathF.Abs(2f * r2 - 1f)), 3.2f);

        var d = Gauss((x - 0.3f * z) / 380f);
        var g = Gauss((z - 1800f - 0.32f * x + a) / (0.4f * a + 650f));
        var h = Gauss((0.23f * x + z - 3900f - 1.6f * a) / 1100f);
        var o = Gauss((z - 2300f - 0.2f * x) / 470f);

        var l = P(0.0009f * x + 23f, 0.0006f * z + 5f);
        var u = P(0.0005f * x + 34f, 0.0007f * z + 12f);

        var v = Smooth((e - 1000f) / 1600f);
        var near = Smooth((e - 55f) / 195f);
        var far = Smooth((e - 350f) / 1250f);

        var m = Maths.SmoothRange(MathF.Max(0.055f * e, 70f), MathF.Max(0.11f * e, 200f), MathF.Abs(z));
        var relief = 0.7f * v * 420f * b
            + (1f - 0.48f * d) * near * (95f * n1 * n1 + 9f * n2 + 45f * n4 * n4)
            + (0.82f + 0.28f * u) * far * ((320f * g + 680f * h) * (0.35f + 0.65f * l * l) + 150f * o * t);
        return m * relief + CorridorHeight;
    }

    private static float Gauss(float x) => MathF.Exp(-x * x);

    /// <summary>The height of the drawn, faceted terrain at local (x, z): linear across each mesh triangle, equal to <see cref="Height"/> at its vertices.</summary>
    public static float DecorationHeight(float x, float z)
    {
        var alpha = MathF.Atan2(z, x);
        if (alpha < 0f)
        {
            alpha += 2f * MathF.PI;
        }

        var sector = Math.Clamp((int)MathF.Floor(alpha / SectorWidth), 0, TerrainSectors - 1);
        var alpha0 = sector * SectorWidth;
        var rho = MathF.Sqrt(x * x + z * z) * MathF.Cos(alpha - alpha0 - SectorWidth / 2f) / MathF.Cos(SectorWidth / 2f);

        var band = Bands[^1];
        foreach (var candidate in Bands)
        {
            if (rho < candidate.End)
            {
                band = candidate;
                break;
            }
        }

        var step = (band.End - band.Start) / band.Rings;
        var k = Math.Clamp((int)MathF.Floor((rho - band.Start) / step), 0, band.Rings - 1);

        // Radii and angles are computed exactly as the ring builder does, so corners land on its vertices.
        var ri = band.Start + (band.End - band.Start) * k / band.Rings;
        var ro = band.Start + (band.End - band.Start) * (k + 1) / band.Rings;
        var p00 = RingPoint(ri, sector, TerrainSectors);
        var p01 = RingPoint(ri, sector + 1, TerrainSectors);
        var p10 = RingPoint(ro, sector, TerrainSectors);
        var p11 = RingPoint(ro, sector + 1, TerrainSectors);
        var point = new Vector2(x, z);

        var w = TerrainWeights(point, p00, p01, p10);
        if (w.X < -0.0001f || w.Y < -0.0001f || w.Z < -0.0001f)
        {
            w = TerrainWeights(point, p01, p11, p10);
            return w.X * Height(p01.X, p01.Y) + w.Y * Height(p11.X, p11.Y) + w.Z * Height(p10.X, p10.Y);
        }

        return w.X * Height(p00.X, p00.Y) + w.Y * Height(p01.X, p01.Y) + w.Z * Height(p10.X, p10.Y);
    }

    /// <summary>Barycentric weights of <paramref name="p"/> in the triangle (a, b, c); (−1, 0, 0) when the triangle is degenerate.</summary>
    public static Vector3 TerrainWeights(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var area = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
        if (MathF.Abs(area) < 0.000001f)
        {
            return new Vector3(-1f, 0f, 0f);
        }

        var wb = ((p.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (p.Y - a.Y)) / area;
        var wc = ((b.X - a.X) * (p.Y - a.Y) - (p.X - a.X) * (b.Y - a.Y)) / area;
        return new Vector3(1f - wb - wc, wb, wc);
    }

    /// <summary>Where a ring vertex lies on the plane: angle θ maps to (r cos θ, r sin θ).</summary>
    private static Vector2 RingPoint(float radius, int sector, int sectors)
    {
        var (sin, cos) = MathF.SinCos(2f * MathF.PI * sector / sectors);
        return new Vector2(radius * cos, radius * sin);
    }

    /// <summary>Appends a ring band of the drawn terrain to <paramref name="parts"/>: (rings + 1) × (sectors + 1) vertices from <paramref name="inner"/> to <paramref name="outer"/>, two triangles per quad.</summary>
    public static void AppendRing(MeshBuilder parts, float inner, float outer, int rings, int sectors)
    {
        for (var i = 0; i <= rings; i++)
        {
            var r = inner + (outer - inner) * i / rings;
            for (var j = 0; j <= sectors; j++)
            {
                var point = RingPoint(r, j, sectors);
                var h = Height(point.X, point.Y);
                parts.AddVertex(new Vector3(point.X, h, point.Y), color: TerrainColor(point.X, point.Y, r, h));
            }
        }

        for (var i = 0; i < rings; i++)
        {
            for (var j = 0; j < sectors; j++)
            {
                int c00 = i * (sectors + 1) + j, c01 = c00 + 1, c10 = c00 + sectors + 1, c11 = c10 + 1;
                parts.AddTriangle(c00, c01, c10);
                parts.AddTriangle(c01, c11, c10);
            }
        }
    }

    /// <summary>The vertex colour of terrain at (x, z) on a ring of radius r with height h: grass, bare ground, forest, rock and haze.</summary>
    public static Color TerrainColor(float x, float z, float r, float h)
    {
        var q = 1f - Smooth((r - 55f) / 35f);
        var f = Smooth((r - 150f) / 200f);
        var haze = Maths.Clamp01(0.22f * Smooth((r - 1200f) / 6300f));

        var n = P(0.006f * x + 18f, 0.006f * z + 24f);
        var g2 = Maths.Lerp(P(0.021f * x + 12f, 0.021f * z + 9f), n, 0.35f);
        var g3 = P(0.055f * x + 2f, 0.055f * z + 13f);
        var psi = 2f * (P(0.11f * x + 9f, 0.11f * z + 16f) - 0.5f);
        var rj = r + psi;

        var pad = 1f - Smooth((rj - 5.8f) / 2.2f);
        var track = q * (1f - Smooth((MathF.Abs(x - 0.22f * z + psi) - 1.3f) / 1.4f)) * Smooth((z - 5f) / 7f);
        var road = 0.8f * Smooth((z - 15f) / 13f) * (1f - Smooth((MathF.Abs(x - 0.58f * z) - 1.3f) / 2f)) * (1f - Smooth((z - 85f) / 30f));
        var dirt = 0.38f * Smooth((P(0.012f * x + 31f, 0.012f * z + 52f) - 0.65f) / 0.15f);
        var bare = Maths.Clamp01(MathF.Max(MathF.Max(pad, track), MathF.Max(road, dirt)));

        var e = Maths.Clamp01(g2);
        var brightness = 0.94f + 0.12f * Maths.Clamp01(g3);
        var dry = Maths.Clamp01(0.22f * Smooth((n - 0.64f) / 0.17f));
        var lush = new Color(0.028f + 0.067f * e, 0.18f + 0.16f * e, 0.034f + 0.024f * e, 1f);
        var grass = Color.LerpUnclamped(lush, new Color(0.17f, 0.29f, 0.075f, 1f), dry);
        grass = new Color(grass.R * brightness, grass.G * brightness, grass.B * brightness, brightness);

        var ground = new Color(0.225f + 0.125f * e, 0.16f + 0.105f * e, 0.09f + 0.065f * e, 1f);
        var color = Color.LerpUnclamped(grass, ground, bare);

        var slope = new Vector2(Height(x + 5f, z) - h, Height(x, z + 5f) - h).Length() / 5f;
        var forest = Maths.Clamp01(f * (1f - Smooth((h - 520f) / 300f)) * (1f - Smooth((slope - 0.4f) / 0.35f))
            * Smooth((P(0.004f * x + 7f, 0.004f * z + 19f) - 0.45f) / 0.21f) * 0.38f);
        color = Color.LerpUnclamped(color, new Color(0.032f, 0.17f, 0.045f, 1f), forest);

        var c = Maths.Clamp01(n);
        var rock = Maths.Clamp01(Smooth((slope - 0.18f) / 0.47f) * (0.18f + 0.6f * Smooth((P(0.0027f * x + 41f, 0.0033f * z + 5f) - 0.47f) / 0.23f)));
        color = Color.LerpUnclamped(color, new Color(0.23f + 0.11f * c, 0.265f + 0.06f * c, 0.235f + 0.05f * c, 1f), rock);

        return Color.LerpUnclamped(color, new Color(0.2f, 0.32f, 0.35f, 1f), haze);
    }

    /// <summary>Whether the drawn terrain rises above the local segment anywhere short of its last stretch.</summary>
    public static bool CutsLine(Vector3 a, Vector3 b)
    {
        var length = Vector3.Distance(a, b);
        var reach = length - SightTargetClearance;
        if (!(reach > 0f))
        {
            return false;
        }

        var samples = Math.Clamp((int)MathF.Ceiling(reach / SightStep), 1, MaximumSightSamples);
        for (var i = 0; i <= samples; i++)
        {
            var p = Vector3.Lerp(a, b, reach / length * i / samples);
            if (MathF.Sqrt(p.X * p.X + p.Z * p.Z) <= FloorRadius && p.Y < DecorationHeight(p.X, p.Z))
            {
                return true;
            }
        }

        return false;
    }
}
