using System.Runtime.CompilerServices;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;

namespace Kestrovane.Content;

/// <summary>
/// The six cloud-card textures (near, mid and far, two each): soft white cloud shapes on transparent
/// texels, fully transparent well before the border so no card edge ever shows. Generated from fixed seeds
/// once per runtime and kept across scene loads; the far ones are wider and flatter, the near ones puffier.
/// </summary>
public static class CloudCardTextures
{
    public const int Width = 256;
    public const int Height = 192;

    /// <summary>Texels this close to the border (in texels) are always fully transparent.</summary>
    public const int ClearBorder = 6;

    // Per runtime: a mesh, texture or material another runtime destroyed or edited never reaches this one.
    private static RuntimeTextures Cache => EngineRuntime.Current.State<RuntimeTextures>();

    public static Texture2D NearOne => Get(0);

    public static Texture2D NearTwo => Get(1);

    public static Texture2D MidOne => Get(2);

    public static Texture2D MidTwo => Get(3);

    public static Texture2D FarOne => Get(4);

    public static Texture2D FarTwo => Get(5);

    private static readonly string[] Names =
    [
        "Cloud Card Near 01", "Cloud Card Near 02", "Cloud Card Mid 01", "Cloud Card Mid 02", "Cloud Card Far 01", "Cloud Card Far 02",
    ];

    private static Texture2D Get(int index)
    {
        var textures = Cache.Textures;
        return textures[index] is { IsDestroyed: false } texture ? texture : textures[index] = Generate(index);
    }

    /// <summary>A fresh texture (not cached) for card <paramref name="index"/> (0 … 5); deterministic for the index.</summary>
    // Run once per process: compiled optimised at once rather than warming up through tiers.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static Texture2D Generate(int index)
    {
        var random = new SeededRandom(0x5C10D0 + 977 * index);
        var ring = index / 2;

        // A few overlapping puffs along a flattened base line: far cards are long banks, near ones heaps.
        var puffCount = 5 + ring * 2 + random.Range(0, 3);
        Span<(float X, float Y, float Rx, float Ry)> puffs = stackalloc (float, float, float, float)[puffCount];
        var flatten = 0.62f - 0.1f * ring;
        for (var p = 0; p < puffCount; p++)
        {
            var t = (p + 0.5f) / puffCount;
            var x = Maths.Lerp(0.3f, 0.7f, t) + random.Range(-0.025f, 0.025f);
            var bulge = MathF.Sin(t * MathF.PI);
            var radius = (0.1f + 0.1f * bulge) * random.Range(0.85f, 1.12f) * (1f - 0.1f * ring);
            var y = 0.38f + 0.16f * bulge * flatten + random.Range(-0.03f, 0.03f);
            puffs[p] = (x, y, radius, radius * (flatten + 0.5f));
        }

        var seedX = random.Range(0f, 100f);
        var seedY = random.Range(0f, 100f);
        var pixels = new Color32[Width * Height];
        for (var j = 0; j < Height; j++)
        {
            var v = (j + 0.5f) / Height;
            for (var i = 0; i < Width; i++)
            {
                var u = (i + 0.5f) / Width;
                var density = float.NegativeInfinity;
                foreach (var puff in puffs)
                {
                    var dx = (u - puff.X) / puff.Rx;
                    var dy = (v - puff.Y) / puff.Ry;
                    density = MathF.Max(density, 1f - (dx * dx + dy * dy));
                }

                if (density <= -0.45f)
                {
                    continue;
                }

                // Billows on the outline; a flatter, darker underside.
                var n = GradientNoise.Sample(u * 7f + seedX, v * 5.25f + seedY) * 0.6f
                    + GradientNoise.Sample(u * 15f + seedX, v * 11.25f + seedY) * 0.28f;
                // The billows only roughen the outline: away from every puff there is nothing.
                var shape = density + 0.3f * n;
                var alpha = Maths.SmoothRange(0f, 0.4f, shape) * Maths.SmoothRange(-0.45f, -0.15f, density)
                    * Maths.SmoothRange(0.26f, 0.4f, v + 0.05f * n);
                alpha *= BorderFade(i, Width) * BorderFade(j, Height);
                if (alpha <= 0f)
                {
                    continue;
                }

                var light = Maths.Lerp(0.74f, 1f, Maths.Clamp01((v - 0.3f) / 0.32f + 0.4f * n));
                var cool = 0.03f * (1f - light);
                pixels[j * Width + i] = Color32.FromColor(new Color(light - cool, light - cool * 0.5f, light, alpha));
            }
        }

        var texture = new Texture2D(Width, Height, Names[index])
        {
            HideFlags = Engine.Scenes.HideFlags.HideAndDontSave,
            WrapMode = TextureWrapMode.Clamp,
            FilterMode = FilterMode.Bilinear,
        };
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    // 0 within the clear border, rising to 1 a few texels further in.
    private static float BorderFade(int texel, int size)
    {
        var fromEdge = Math.Min(texel, size - 1 - texel) - ClearBorder;
        return Maths.Clamp01(fromEdge / 14f);
    }

    private sealed class RuntimeTextures
    {
        public Texture2D?[] Textures { get; } = new Texture2D?[6];
    }
}
