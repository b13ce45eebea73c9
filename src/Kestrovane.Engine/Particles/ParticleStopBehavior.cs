namespace Kestrovane.Engine.Particles;

/// <summary>What <see cref="ParticleSystem.Stop"/> does with particles already born.</summary>
public enum ParticleStopBehavior
{
    /// <summary>No new particles; the live ones age out.</summary>
    StopEmitting = 0,

    /// <summary>No new particles, and the live ones vanish at once.</summary>
    StopEmittingAndClear = 1,
}
