/*
 * Holds the drift ranges and multipliers of one emitter. Spawn calls Sample once per particle and
 * stores the result, so later changes here reach only particles born afterwards.
 */
using System.Numerics;

namespace Kestrovane.Engine.Particles;

/// <summary>
/// An extra world-space drift (units/s) added to each particle's own motion: per axis a value drawn once per
/// particle from its range, times that axis's multiplier.
/// </summary>
public sealed class ParticleVelocityOverLifetime
{
    private readonly ParticleSystem owner;
    /// <summary>
    /// The ranges default to 0..0, so enabling the drift without setting one adds no motion.
    /// </summary>
    private ParticleRange x;
    private ParticleRange y;
    private ParticleRange z;
    private float xMultiplier = 1f;
    private float yMultiplier = 1f;
    private float zMultiplier = 1f;

    internal ParticleVelocityOverLifetime(ParticleSystem owner) => this.owner = owner;

    public bool Enabled { get; set; }

    public ParticleRange X
    {
        get => x;
        // A range with NaN at either end is refused whole and the previous one stays.
        set => x = owner.Accept(value, nameof(X)) ? value : x;
    }

    public ParticleRange Y
    {
        get => y;
        set => y = owner.Accept(value, nameof(Y)) ? value : y;
    }

    public ParticleRange Z
    {
        get => z;
        set => z = owner.Accept(value, nameof(Z)) ? value : z;
    }

    public float XMultiplier
    {
        get => xMultiplier;
        set => xMultiplier = owner.Accept(value, nameof(XMultiplier)) ? value : xMultiplier;
    }

    public float YMultiplier
    {
        get => yMultiplier;
        set => yMultiplier = owner.Accept(value, nameof(YMultiplier)) ? value : yMultiplier;
    }

    public float ZMultiplier
    {
        get => zMultiplier;
        set => zMultiplier = owner.Accept(value, nameof(ZMultiplier)) ? value : zMultiplier;
    }

    /// <summary>
    /// A range of -1..1 with multiplier 3 drifts between -3 and 3 units/s on that axis. Disabled,
    /// it returns zero without drawing random numbers.
    /// </summary>
    internal Vector3 Sample() => Enabled
        ? new Vector3(x.Sample() * xMultiplier, y.Sample() * yMultiplier, z.Sample() * zMultiplier)
        : Vector3.Zero;
}
