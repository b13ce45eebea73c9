using Kestrovane.Engine.Rendering;

namespace Kestrovane.Engine.Particles;

/// <summary>
/// How the emitter draws: all its live particles in one draw call, as camera-facing squares or quads stretched
/// along their velocity (length = size × (<see cref="LengthScale"/> + speed × <see cref="VelocityScale"/>), trailing back from the particle), with
/// one material. A material whose shader is <see cref="ParticleMaterials.AdditiveShaderName"/> adds light; any other
/// blends by alpha. No material draws with <see cref="ParticleMaterials.Default"/>.
/// </summary>
public sealed class ParticleRenderSettings
{
    private readonly ParticleSystem owner;
    private float velocityScale;
    private float lengthScale = 2f;

    internal ParticleRenderSettings(ParticleSystem owner) => this.owner = owner;

    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;

    public float VelocityScale
    {
        get => velocityScale;
        set => velocityScale = owner.Accept(value, nameof(VelocityScale)) ? value : velocityScale;
    }

    public float LengthScale
    {
        get => lengthScale;
        set => lengthScale = owner.Accept(value, nameof(LengthScale)) ? value : lengthScale;
    }

    public Material? Material { get; set; }

    public ShadowCastingMode ShadowCasting { get; set; } = ShadowCastingMode.Off;

    public bool ReceiveShadows { get; set; }

    /// <summary>Accepted for authoring; every emitter is one batched draw either way.</summary>
    public bool EnableGpuInstancing { get; set; }

    /// <summary>Within the particle pass, lower orders draw first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The material to draw with: the set one while it lives, else the default particle material.</summary>
    public Material EffectiveMaterial => Material is { IsDestroyed: false } material ? material : ParticleMaterials.Default;
}
