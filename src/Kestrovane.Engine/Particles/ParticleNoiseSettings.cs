using System.Numerics;
using Kestrovane.Engine.Mathematics;

namespace Kestrovane.Engine.Particles;

/// <summary>
/// Turbulence: a drift of up to <see cref="Strength"/> × <see cref="StrengthMultiplier"/> units/s per axis, read
/// from the engine's gradient noise at the particle's position × <see cref="Frequency"/>, the field scrolling at
/// <see cref="ScrollSpeed"/> per second, one 2D plane per axis. Low quality refreshes each particle's sample
/// every other step instead of every step.
/// </summary>
public sealed class ParticleNoiseSettings
{
    private readonly ParticleSystem owner;
    private float strength = 1f;
    private float strengthMultiplier = 1f;
    private float frequency = 0.5f;
    private float scrollSpeed;

    internal ParticleNoiseSettings(ParticleSystem owner) => this.owner = owner;

    public bool Enabled { get; set; }

    /// <summary>Samples each particle every other step (half the cost); off, every step.</summary>
    public bool LowQuality { get; set; } = true;

    public float Strength
    {
        get => strength;
        set => strength = owner.Accept(value, nameof(Strength)) ? value : strength;
    }

    public float StrengthMultiplier
    {
        get => strengthMultiplier;
        set => strengthMultiplier = owner.Accept(value, nameof(StrengthMultiplier)) ? value : strengthMultiplier;
    }

    public float Frequency
    {
        get => frequency;
        set => frequency = owner.Accept(value, nameof(Frequency)) ? value : frequency;
    }

    public float ScrollSpeed
    {
        get => scrollSpeed;
        set => scrollSpeed = owner.Accept(value, nameof(ScrollSpeed)) ? value : scrollSpeed;
    }

    /// <summary>The drift at <paramref name="position"/> after <paramref name="scroll"/> seconds of scrolling; each particle's <paramref name="seed"/> shifts it onto its own patch.</summary>
    internal Vector3 Sample(Vector3 position, float scroll, float seed)
    {
        var p = position * frequency;
        var s = scroll * scrollSpeed + seed;
        var amount = 2f * strength * strengthMultiplier;
        return new Vector3(
            GradientNoise.Sample(p.Y + s, p.Z + 31.7f) - 0.5f,
            GradientNoise.Sample(p.Z + s + 57.1f, p.X) - 0.5f,
            GradientNoise.Sample(p.X + s + 113.3f, p.Y + 9.2f) - 0.5f) * amount;
    }
}
