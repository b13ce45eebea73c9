namespace Kestrovane.Engine.Particles;

/// <summary>How each particle's quad is laid out.</summary>
public enum ParticleRenderMode
{
    /// <summary>A square facing the camera.</summary>
    Billboard = 0,

    /// <summary>A quad stretched along the particle's velocity, kept as square to the camera as it allows.</summary>
    Stretch = 1,
}
