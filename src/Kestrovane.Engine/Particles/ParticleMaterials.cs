using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Rendering;

namespace Kestrovane.Engine.Particles;

/// <summary>
/// The two particle shaders the backend knows, and the default particle material. A particle material's
/// "_MainTex" is the sprite and "_Color" tints every particle.
/// </summary>
public static class ParticleMaterials
{
    /// <summary>Blends by alpha; emitters drawing with it are sorted back to front.</summary>
    public const string AlphaBlendedShaderName = "Kestrovane/ParticleAlphaBlendedTransparent";

    /// <summary>Adds its colour × alpha to what is behind (flames, glows, sparks).</summary>
    public const string AdditiveShaderName = "Kestrovane/ParticleAdditiveTransparent";

    /// <summary>An alpha-blended soft round sprite, for emitters without a material of their own (shared by the runtime; do not edit it).</summary>
    public static Material Default
    {
        get
        {
            var shared = EngineRuntime.Current.State<Shared>();
            return shared.Material is { IsDestroyed: false } material
                ? material
                : shared.Material = CreateAlphaBlended(DefaultTexture, "Default-Particle");
        }
    }

    /// <summary>The default material's sprite (shared by the runtime).</summary>
    public static Texture2D DefaultTexture
    {
        get
        {
            var shared = EngineRuntime.Current.State<Shared>();
            return shared.Texture is { IsDestroyed: false } texture
                ? texture
                : shared.Texture = ParticleTextures.CreateSoftRound(64, 3.5f, 0f, "Default-Particle");
        }
    }

    public static Material CreateAlphaBlended(Texture texture, string name) =>
        new(AlphaBlendedShaderName) { Name = name, MainTexture = texture };

    public static Material CreateAdditive(Texture texture, string name) =>
        new(AdditiveShaderName) { Name = name, MainTexture = texture };

    public static bool IsAdditive(Material material) => material.Shader.Name == AdditiveShaderName;

    private sealed class Shared
    {
        public Material? Material { get; set; }

        public Texture2D? Texture { get; set; }
    }
}
