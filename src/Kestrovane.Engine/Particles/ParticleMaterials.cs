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

    private static Material? defaultMaterial;
    private static Texture2D? defaultTexture;

    /// <summary>An alpha-blended soft round sprite, for emitters without a material of their own (shared; do not edit it).</summary>
    public static Material Default => defaultMaterial is { IsDestroyed: false } material
        ? material
        : defaultMaterial = CreateAlphaBlended(DefaultTexture, "Default-Particle");

    /// <summary>The default material's sprite (shared).</summary>
    public static Texture2D DefaultTexture => defaultTexture is { IsDestroyed: false } texture
        ? texture
        : defaultTexture = ParticleTextures.CreateSoftRound(64, 3.5f, 0f, "Default-Particle");

    public static Material CreateAlphaBlended(Texture texture, string name) =>
        new(AlphaBlendedShaderName) { Name = name, MainTexture = texture };

    public static Material CreateAdditive(Texture texture, string name) =>
        new(AdditiveShaderName) { Name = name, MainTexture = texture };

    public static bool IsAdditive(Material material) => material.Shader.Name == AdditiveShaderName;
}
