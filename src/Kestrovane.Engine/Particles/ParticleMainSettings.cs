using Kestrovane.Engine.Rendering;

namespace Kestrovane.Engine.Particles;

/// <summary>
/// How particles start: lifetime (s), speed (units/s along the shape's direction) and size (world units) as random
/// ranges times their multipliers, a start colour random between two colours, gravity, the particle cap and the
/// simulation space. NaN values are refused and warned about once per emitter.
/// </summary>
public sealed class ParticleMainSettings
{
    private readonly ParticleSystem owner;
    private ParticleRange startLifetime = ParticleRange.Constant(5f);
    private ParticleRange startSpeed = ParticleRange.Constant(5f);
    private ParticleRange startSize = ParticleRange.Constant(1f);
    private float startLifetimeMultiplier = 1f;
    private float startSpeedMultiplier = 1f;
    private float startSizeMultiplier = 1f;
    private float gravityModifier;
    private float duration = 5f;
    private int maxParticles = 1000;

    internal ParticleMainSettings(ParticleSystem owner) => this.owner = owner;

    /// <summary>Whether emission starts over after <see cref="Duration"/>; a one-shot emitter stops emitting then.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Whether the emitter plays when it is first enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds of one emission cycle (above 0).</summary>
    public float Duration
    {
        get => duration;
        set => duration = owner.Accept(value, nameof(Duration)) ? MathF.Max(0.05f, value) : duration;
    }

    public ParticleRange StartLifetime
    {
        get => startLifetime;
        set => startLifetime = owner.Accept(value, nameof(StartLifetime)) ? value : startLifetime;
    }

    public float StartLifetimeMultiplier
    {
        get => startLifetimeMultiplier;
        set => startLifetimeMultiplier = owner.Accept(value, nameof(StartLifetimeMultiplier)) ? value : startLifetimeMultiplier;
    }

    public ParticleRange StartSpeed
    {
        get => startSpeed;
        set => startSpeed = owner.Accept(value, nameof(StartSpeed)) ? value : startSpeed;
    }

    public float StartSpeedMultiplier
    {
        get => startSpeedMultiplier;
        set => startSpeedMultiplier = owner.Accept(value, nameof(StartSpeedMultiplier)) ? value : startSpeedMultiplier;
    }

    public ParticleRange StartSize
    {
        get => startSize;
        set => startSize = owner.Accept(value, nameof(StartSize)) ? value : startSize;
    }

    public float StartSizeMultiplier
    {
        get => startSizeMultiplier;
        set => startSizeMultiplier = owner.Accept(value, nameof(StartSizeMultiplier)) ? value : startSizeMultiplier;
    }

    /// <summary>Each particle starts with a colour uniformly between <see cref="StartColorA"/> and this one.</summary>
    public Color StartColorB { get; set; } = Color.White;

    public Color StartColorA { get; set; } = Color.White;

    /// <summary>Multiplies the physics world's gravity (0: none).</summary>
    public float GravityModifier
    {
        get => gravityModifier;
        set => gravityModifier = owner.Accept(value, nameof(GravityModifier)) ? value : gravityModifier;
    }

    /// <summary>The cap of live particles (negative counts as 0); the storage is sized to it once and reused.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            maxParticles = Math.Max(0, value);
            owner.Reserve(maxParticles);
        }
    }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;
}
