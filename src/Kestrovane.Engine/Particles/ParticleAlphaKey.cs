namespace Kestrovane.Engine.Particles;

/// <summary>One key of an alpha-over-lifetime profile: the alpha at a fraction of the lifetime (0..1).</summary>
public readonly record struct ParticleAlphaKey(float Time, float Alpha);
