using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;

namespace Kestrovane.Engine.Particles;

/// <summary>Generates the soft round sprites particles are drawn with: white, with alpha falling off from the centre.</summary>
public static class ParticleTextures
{
    /// <summary>
    /// A square sprite of <paramref name="size"/> pixels. Alpha is a Gaussian-like falloff that reaches 0 at the
    /// rim; <paramref name="falloff"/> (about 1..8) tightens the core, and <paramref name="lumpiness"/> (0..1)
    /// breaks the edge up with gradient noise for smoke puffs.
    /// </summary>
    public static Texture2D CreateSoftRound(int size, float falloff, float lumpiness, string name)
    {
        var texture = new Texture2D(size, size, name) { WrapMode = TextureWrapMode.Clamp, FilterMode = FilterMode.Bilinear };
        var pixels = new Color32[size * size];
        var rimFade = MathF.Exp(-falloff);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var u = (x + 0.5f) / size * 2f - 1f;
                var v = (y + 0.5f) / size * 2f - 1f;
                var r = MathF.Sqrt(u * u + v * v);
                if (lumpiness > 0f)
                {
                    var lump = GradientNoise.Sample(u * 2.6f + 7.3f, v * 2.6f + 3.1f) - 0.5f
                        + 0.5f * (GradientNoise.Sample(u * 5.2f + 1.7f, v * 5.2f + 9.4f) - 0.5f);
                    r *= 1f + lumpiness * lump * 1.4f;
                }

                // Rescaled so the falloff meets exactly zero at the rim and the quad's edge never shows.
                var alpha = r >= 1f ? 0f : Maths.Clamp01((MathF.Exp(-falloff * r * r) - rimFade) / (1f - rimFade));
                pixels[y * size + x] = new Color32(255, 255, 255, (byte)MathF.Round(alpha * 255f));
            }
        }

        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }
}
