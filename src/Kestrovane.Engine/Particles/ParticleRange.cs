using Kestrovane.Engine.Mathematics;

namespace Kestrovane.Engine.Particles;

/// <summary>A uniform random range, drawn once per particle from the engine's global generator; equal ends give a constant.</summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    public static ParticleRange Constant(float value) => new(value, value);

    internal bool HasNaN => float.IsNaN(Min) || float.IsNaN(Max);

    /// <summary>A value between the ends (either may be the larger).</summary>
    public float Sample() => Min == Max ? Min : GlobalRandom.Range(Min, Max);
}
