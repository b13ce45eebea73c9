using System.Numerics;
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

    private static Texture2D? ground;
    private static Texture2D? upper;
    private static Texture2D? cloudOcean;

    public static Texture2D Ground => ground is { IsDestroyed: false } t ? t : ground = Generate(Look.Ground, "Sky Panorama Ground");

    public static Texture2D UpperAtmosphere => upper is { IsDestroyed: false } t ? t : upper = Generate(Look.Upper, "Sky Panorama Upper Atmosphere");

    public static Texture2D CloudOcean => cloudOcean is { IsDestroyed: false } t ? t : cloudOcean = Generate(Look.CloudOcean, "Sky Panorama Cloud Ocean");

    private enum Look
    {
        Ground,
        Upper,
        CloudOcean,
    }

    /// <summary>A fresh texture of one look; deterministic for the look.</summary>
    private static Texture2D Generate(Look look, string name)
    {
        var pixels = new Color32[Width * Height];
        var sun = Direction(SunYawDegrees, SunElevationDegrees);
        var seed = look switch { Look.Ground => 11.3f, Look.Upper => 47.9f, _ => 83.1f };
        for (var j = 0; j < Height; j++)
        {
            var elevation = ((j + 0.5f) / Height - 0.5f) * 180f;
            for (var i = 0; i < Width; i++)
            {
                var u = (i + 0.5f) / Width;
                var yaw = (u - 0.5f) * 360f;
                var direction = Direction(yaw, elevation);
                var color = look switch
                {
                    Look.Ground => GroundSky(u, elevation, direction, sun, seed),
                    Look.Upper => UpperSky(u, elevation, direction, sun, seed),
                    _ => OceanSky(u, elevation, direction, sun, seed),
                };
                pixels[j * Width + i] = Color32.FromColor(color);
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

    private static Color GroundSky(float u, float elevation, Vector3 direction, Vector3 sun, float seed)
    {
        if (elevation < 0f)
        {
            // Fields and forest fading into the horizon haze.
            var depth = Maths.Clamp01(-elevation / 40f);
            var patches = Fbm(u, 48f, elevation * 0.6f, seed, 3);
            var land = Color.Lerp(new Color(0.33f, 0.47f, 0.26f), new Color(0.45f, 0.5f, 0.32f), patches);
            return Color.Lerp(new Color(0.7f, 0.8f, 0.86f), land, MathF.Sqrt(depth));
        }

        var height = elevation / 90f;
        var sky = Color.Lerp(new Color(0.72f, 0.84f, 0.94f), new Color(0.28f, 0.5f, 0.85f), MathF.Pow(height, 0.55f));
        var cloud = Maths.SmoothRange(0.55f, 0.78f, Fbm(u, 14f, elevation * 0.22f, seed, 4)) * Maths.SmoothRange(1f, 6f, elevation) * (1f - Maths.SmoothRange(22f, 40f, elevation));
        sky = Color.Lerp(sky, new Color(0.97f, 0.97f, 0.99f), cloud * 0.9f);
        return AddSun(sky, direction, sun, 1f);
    }

    private static Color UpperSky(float u, float elevation, Vector3 direction, Vector3 sun, float seed)
    {
        if (elevation < 0f)
        {
            return CloudSea(u, elevation, direction, sun, seed, new Color(0.74f, 0.8f, 0.88f));
        }

        var height = elevation / 90f;
        var sky = Color.Lerp(new Color(0.6f, 0.74f, 0.9f), new Color(0.1f, 0.24f, 0.55f), MathF.Pow(height, 0.45f));
        return AddSun(sky, direction, sun, 0.85f);
    }

    private static Color OceanSky(float u, float elevation, Vector3 direction, Vector3 sun, float seed)
    {
        if (elevation < 0f)
        {
            return CloudSea(u, elevation, direction, sun, seed, new Color(0.5f, 0.58f, 0.72f));
        }

        var height = elevation / 90f;
        var sky = Color.Lerp(new Color(0.35f, 0.55f, 0.85f), new Color(0.02f, 0.04f, 0.1f), MathF.Pow(height, 0.3f));
        var star = Fbm(u, 300f, elevation * 4f, seed, 1);
        sky = Color.Lerp(sky, Color.White, Maths.SmoothRange(0.8f, 0.86f, star) * Maths.SmoothRange(15f, 40f, elevation) * 0.8f);
        return AddSun(sky, direction, sun, 0.7f);
    }

    // A sea of cloud tops: bright near the sun, shaded in its troughs, hazing into the horizon.
    private static Color CloudSea(float u, float elevation, Vector3 direction, Vector3 sun, float seed, Color horizon)
    {
        var tops = Fbm(u, 28f, elevation * 0.8f, seed, 4);
        var lit = Color.Lerp(new Color(0.62f, 0.66f, 0.74f), new Color(0.98f, 0.98f, 1f), Maths.SmoothRange(0.35f, 0.75f, tops));
        var glow = MathF.Pow(Maths.Clamp01(Vector3.Dot(Vector3.Normalize(new Vector3(direction.X, 0f, direction.Z)), Vector3.Normalize(new Vector3(sun.X, 0f, sun.Z)))), 6f);
        lit = Color.Lerp(lit, new Color(1f, 0.93f, 0.8f), glow * 0.35f);
        return Color.Lerp(horizon, lit, MathF.Sqrt(Maths.Clamp01(-elevation / 30f)));
    }

    private static Color AddSun(Color sky, Vector3 direction, Vector3 sun, float strength)
    {
        var cosine = Vector3.Dot(direction, sun);
        var disc = Maths.SmoothRange(0.9994f, 0.9997f, cosine);
        var halo = MathF.Pow(Maths.Clamp01(cosine), 64f) * 0.45f + MathF.Pow(Maths.Clamp01(cosine), 8f) * 0.12f;
        var warm = new Color(1f, 0.9f, 0.72f);
        var lit = new Color(sky.R + warm.R * halo * strength, sky.G + warm.G * halo * strength, sky.B + warm.B * halo * strength);
        return Color.Lerp(lit, new Color(1f, 0.98f, 0.92f), disc * strength);
    }

    /// <summary>The direction of a yaw and elevation in degrees (yaw 0 is +z, positive turns right).</summary>
    private static Vector3 Direction(float yaw, float elevation)
    {
        var y = yaw * Rotations.DegToRad;
        var e = elevation * Rotations.DegToRad;
        return new Vector3(MathF.Sin(y) * MathF.Cos(e), MathF.Sin(e), MathF.Cos(y) * MathF.Cos(e));
    }

    // Noise that wraps once around u (0..1 is a full turn): the two ends cross-fade, so the seam matches.
    private static float Fbm(float u, float scale, float y, float seed, int octaves) =>
        (1f - u) * Octaves(u * scale, y, seed, octaves) + u * Octaves((u - 1f) * scale, y, seed, octaves);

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
}
