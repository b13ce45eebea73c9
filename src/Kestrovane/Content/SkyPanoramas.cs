using System.Numerics;
using System.Runtime.CompilerServices;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;

namespace Kestrovane.Content;

/// <summary>
/// The three equirectangular sky panoramas (ground, upper atmosphere, cloud ocean), generated from fixed
/// seeds once per process and kept across scene loads. Column 0 and the last column meet without a seam;
/// row 0 is straight down. Each paints its sun at <see cref="SunYawDegrees"/>, <see cref="SunElevationDegrees"/>,
/// where the scene's light comes from.
/// </summary>
public static class SkyPanoramas
{
    public const int Width = 1024;
    public const int Height = 512;
    public const float SunYawDegrees = 141.2f;
    public const float SunElevationDegrees = 4f;

    // Per runtime: a mesh, texture or material another runtime destroyed or edited never reaches this one.
    private static RuntimeCache Cache => EngineRuntime.Current.State<RuntimeCache>();

    public static Texture2D Ground
    {
        get
        {
            var cache = Cache;
            return cache.Ground is { IsDestroyed: false } t ? t : cache.Ground = Generate(Look.Ground, "Sky Panorama Ground");
        }
    }

    public static Texture2D UpperAtmosphere
    {
        get
        {
            var cache = Cache;
            return cache.Upper is { IsDestroyed: false } t ? t : cache.Upper = Generate(Look.Upper, "Sky Panorama Upper Atmosphere");
        }
    }

    public static Texture2D CloudOcean
    {
        get
        {
            var cache = Cache;
            return cache.CloudOcean is { IsDestroyed: false } t ? t : cache.CloudOcean = Generate(Look.CloudOcean, "Sky Panorama Cloud Ocean");
        }
    }

    internal enum Look
    {
        Ground,
        Upper,
        CloudOcean,
    }

    /// <summary>A fresh texture of one look (not cached); deterministic for the look.</summary>
    // Run once per process over a million texels: compiled optimised at once rather than warming up through tiers.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static Texture2D Generate(Look look, string name)
    {
        var pixels = new Color32[Width * Height];
        var sun = Direction(SunYawDegrees, SunElevationDegrees);
        var seed = look switch { Look.Ground => 11.3f, Look.Upper => 47.9f, _ => 83.1f };
        var exponent = look switch { Look.Ground => 0.55f, Look.Upper => 0.45f, _ => 0.3f };

        // Per column: the yaw's sine and cosine and how much it faces the sun across the horizon.
        var sinYaw = new float[Width];
        var cosYaw = new float[Width];
        var sunward = new float[Width];
        var sunFlat = Vector2.Normalize(new Vector2(sun.X, sun.Z));
        for (var i = 0; i < Width; i++)
        {
            var yaw = ((i + 0.5f) / Width - 0.5f) * 360f * Rotations.DegToRad;
            (sinYaw[i], cosYaw[i]) = MathF.SinCos(yaw);
            sunward[i] = Maths.Clamp01(sinYaw[i] * sunFlat.X + cosYaw[i] * sunFlat.Y);
        }

        for (var j = 0; j < Height; j++)
        {
            var elevation = ((j + 0.5f) / Height - 0.5f) * 180f;
            var (sinElevation, cosElevation) = MathF.SinCos(elevation * Rotations.DegToRad);
            var row = new Row(elevation, elevation > 0f ? MathF.Pow(elevation / 90f, exponent) : 0f, seed);
            for (var i = 0; i < Width; i++)
            {
                var u = (i + 0.5f) / Width;
                var direction = new Vector3(sinYaw[i] * cosElevation, sinElevation, cosYaw[i] * cosElevation);
                var color = look switch
                {
                    Look.Ground => GroundSky(u, row, direction, sun),
                    Look.Upper => UpperSky(row, direction, sun, sunward[i]),
                    _ => OceanSky(u, row, direction, sun, sunward[i]),
                };
                pixels[j * Width + i] = ToTexel(color);
            }
        }

        var texture = new Texture2D(Width, Height, name)
        {
            HideFlags = Engine.Scenes.HideFlags.HideAndDontSave,
            WrapMode = TextureWrapMode.Repeat,
            FilterMode = FilterMode.Bilinear,
        };
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>What one row of texels shares: its elevation in degrees, the sky gradient's position there, the look's seed.</summary>
    private readonly record struct Row(float Elevation, float Gradient, float Seed);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Color GroundSky(float u, Row row, Vector3 direction, Vector3 sun)
    {
        var elevation = row.Elevation;
        var seed = row.Seed;
        if (elevation < 0f)
        {
            // Fields and forest fading into the horizon haze.
            var depth = Maths.Clamp01(-elevation / 40f);
            var patches = Fbm(u, 48f, elevation * 0.6f, seed, 3);
            var land = Mix(new Color(0.33f, 0.47f, 0.26f), new Color(0.45f, 0.5f, 0.32f), patches);
            return Mix(new Color(0.7f, 0.8f, 0.86f), land, MathF.Sqrt(depth));
        }

        var sky = Mix(new Color(0.72f, 0.84f, 0.94f), new Color(0.28f, 0.5f, 0.85f), row.Gradient);

        // Clouds only in their band above the horizon: no noise is spent where none can show.
        var band = Maths.SmoothRange(1f, 6f, elevation) * (1f - Maths.SmoothRange(22f, 40f, elevation));
        if (band > 0f)
        {
            var cloud = Maths.SmoothRange(0.55f, 0.78f, Fbm(u, 14f, elevation * 0.22f, seed, 4)) * band;
            sky = Mix(sky, new Color(0.97f, 0.97f, 0.99f), cloud * 0.9f);
        }

        return AddSun(sky, direction, sun, 1f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Color UpperSky(Row row, Vector3 direction, Vector3 sun, float sunward)
    {
        if (row.Elevation < 0f)
        {
            return CloudSea(direction, row, sunward, new Color(0.74f, 0.8f, 0.88f));
        }

        var sky = Mix(new Color(0.6f, 0.74f, 0.9f), new Color(0.1f, 0.24f, 0.55f), row.Gradient);
        return AddSun(sky, direction, sun, 0.85f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Color OceanSky(float u, Row row, Vector3 direction, Vector3 sun, float sunward)
    {
        var elevation = row.Elevation;
        var seed = row.Seed;
        if (elevation < 0f)
        {
            return CloudSea(direction, row, sunward, new Color(0.5f, 0.58f, 0.72f));
        }

        var sky = Mix(new Color(0.35f, 0.55f, 0.85f), new Color(0.02f, 0.04f, 0.1f), row.Gradient);
        var starBand = Maths.SmoothRange(15f, 40f, elevation);
        if (starBand > 0f)
        {
            var star = Fbm(u, 300f, elevation * 4f, seed, 1);
            sky = Mix(sky, Color.White, Maths.SmoothRange(0.8f, 0.86f, star) * starBand * 0.8f);
        }
        return AddSun(sky, direction, sun, 0.7f);
    }

    // A sea of cloud tops: bright near the sun, shaded in its troughs, hazing into the horizon.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    // The tops lie on a plane below the eye, so they shrink toward the horizon as a real deck does (and a
    // direction-based pattern has no seam); toward the horizon their detail melts into the haze before it aliases.
    private static Color CloudSea(Vector3 direction, Row row, float sunward, Color horizon)
    {
        var reach = 1f / MathF.Max(-direction.Y, 0.03f);
        var tops = Octaves(direction.X * reach * 1.6f, direction.Z * reach * 1.6f, row.Seed, 4);
        tops = Maths.Lerp(tops, 0.55f, Maths.SmoothRange(4f, 18f, reach));
        var lit = Mix(new Color(0.62f, 0.66f, 0.74f), new Color(0.98f, 0.98f, 1f), Maths.SmoothRange(0.35f, 0.75f, tops));
        var squared = sunward * sunward;
        var glow = squared * squared * squared;
        lit = Mix(lit, new Color(1f, 0.93f, 0.8f), glow * 0.35f);
        return Mix(horizon, lit, MathF.Sqrt(Maths.Clamp01(-row.Elevation / 30f)));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Color AddSun(Color sky, Vector3 direction, Vector3 sun, float strength)
    {
        var cosine = Vector3.Dot(direction, sun);
        var disc = Maths.SmoothRange(0.9994f, 0.9997f, cosine);
        var c2 = Maths.Clamp01(cosine);
        c2 *= c2;
        var c8 = c2 * c2 * c2 * c2;
        var c64 = c8 * c8 * c8 * c8 * c8 * c8 * c8 * c8;
        var halo = c64 * 0.45f + c8 * 0.12f;
        var warm = new Color(1f, 0.9f, 0.72f);
        var lit = new Color(sky.R + warm.R * halo * strength, sky.G + warm.G * halo * strength, sky.B + warm.B * halo * strength);
        return Mix(lit, new Color(1f, 0.98f, 0.92f), disc * strength);
    }

    // The engine's conversions guard against NaN and throw on bad ranges; these inner-loop forms need neither.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Color Mix(Color a, Color b, float t) => Color.LerpUnclamped(a, b, Maths.Clamp01(t));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Color32 ToTexel(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), 255);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte Byte(float v) => (byte)(Maths.Clamp01(v) * 255f + 0.5f);

    /// <summary>The direction of a yaw and elevation in degrees (yaw 0 is +z, positive turns right).</summary>
    private static Vector3 Direction(float yaw, float elevation)
    {
        var y = yaw * Rotations.DegToRad;
        var e = elevation * Rotations.DegToRad;
        return new Vector3(MathF.Sin(y) * MathF.Cos(e), MathF.Sin(e), MathF.Cos(y) * MathF.Cos(e));
    }

    // Noise that wraps once around u (0..1 is a full turn): just after the seam it fades in from the noise
    // just before it, so column 0 continues the last column; elsewhere one evaluation is enough.
    private const float SeamFade = 0.15f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Fbm(float u, float scale, float y, float seed, int octaves)
    {
        var here = Octaves(u * scale, y, seed, octaves);
        if (u >= SeamFade)
        {
            return here;
        }

        var wrapped = Octaves((u + 1f) * scale, y, seed, octaves);
        return Maths.Lerp(wrapped, here, Maths.Smoothstep(u / SeamFade));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Octaves(float x, float y, float seed, int octaves)
    {
        var sum = 0f;
        var amplitude = 0.5f;
        var frequency = 1f;
        var total = 0f;
        for (var o = 0; o < octaves; o++)
        {
            sum += amplitude * GradientNoise.Sample(x * frequency + seed, y * frequency + seed * 1.7f);
            total += amplitude;
            amplitude *= 0.5f;
            frequency *= 2f;
        }

        return sum / total;
    }

    private sealed class RuntimeCache
    {
        public Texture2D? Ground { get; set; }

        public Texture2D? Upper { get; set; }

        public Texture2D? CloudOcean { get; set; }
    }
}
