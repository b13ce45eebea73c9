namespace Kestrovane.Engine.Particles;

/// <summary>Continuous emission: <see cref="RateOverTime"/> × <see cref="RateOverTimeMultiplier"/> particles per second while the emitter plays and this is enabled.</summary>
public sealed class ParticleEmissionSettings
{
    private readonly ParticleSystem owner;
    private float rateOverTime = 10f;
    private float rateOverTimeMultiplier = 1f;

    internal ParticleEmissionSettings(ParticleSystem owner) => this.owner = owner;

    public bool Enabled { get; set; } = true;

    /// <summary>Particles per second (negative rates count as 0).</summary>
    public float RateOverTime
    {
        get => rateOverTime;
        set => rateOverTime = owner.Accept(value, nameof(RateOverTime)) ? MathF.Max(0f, value) : rateOverTime;
    }

    public float RateOverTimeMultiplier
    {
        get => rateOverTimeMultiplier;
        set => rateOverTimeMultiplier = owner.Accept(value, nameof(RateOverTimeMultiplier)) ? MathF.Max(0f, value) : rateOverTimeMultiplier;
    }

    internal float Rate => Enabled ? rateOverTime * rateOverTimeMultiplier : 0f;
}
