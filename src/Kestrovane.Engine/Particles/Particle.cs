using System.Numerics;
using Kestrovane.Engine.Rendering;

namespace Kestrovane.Engine.Particles;

/// <summary>
/// One live particle. <see cref="Position"/> and <see cref="Velocity"/> are in the emitter's simulation space;
/// the world pose, size and colour are refreshed every simulation step for drawing.
/// </summary>
public struct Particle
{
    public Vector3 Position { get; internal set; }

    /// <summary>The particle's own velocity (units/s): start speed plus gravity, without drift or noise.</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>Velocity-over-lifetime drift, world space (units/s).</summary>
    public Vector3 Drift { get; internal set; }

    public float Age { get; internal set; }

    public float Lifetime { get; internal set; }

    public float StartSize { get; internal set; }

    public Color StartColor { get; internal set; }

    public Vector3 WorldPosition { get; internal set; }

    /// <summary>Everything that moved the particle in the last step, world space (units/s): what stretched quads follow.</summary>
    public Vector3 WorldVelocity { get; internal set; }

    /// <summary>Current size (world units): start size × size over lifetime.</summary>
    public float Size { get; internal set; }

    /// <summary>Current colour: start colour × colour over lifetime.</summary>
    public Color Color { get; internal set; }

    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;

    internal float NoiseSeed { get; set; }

    /// <summary>The last noise drift sampled for this particle (units/s).</summary>
    internal Vector3 Turbulence { get; set; }
}
