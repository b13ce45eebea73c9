namespace Kestrovane.Engine.Particles;

/// <summary>Multiplies each particle's start size by a factor moving linearly from <see cref="Start"/> at birth to <see cref="End"/> at death.</summary>
public sealed class ParticleSizeOverLifetime
{
    private readonly ParticleSystem owner;
    private float start = 1f;
    private float end = 1f;

    internal ParticleSizeOverLifetime(ParticleSystem owner) => this.owner = owner;

    public bool Enabled { get; set; }

    public float Start
    {
        get => start;
        set => start = owner.Accept(value, nameof(Start)) ? value : start;
    }

    public float End
    {
        get => end;
        set => end = owner.Accept(value, nameof(End)) ? value : end;
    }

    /// <summary>The size factor at normalised age <paramref name="t"/> (1 while disabled).</summary>
    public float Evaluate(float t) => Enabled ? start + (end - start) * t : 1f;
}
