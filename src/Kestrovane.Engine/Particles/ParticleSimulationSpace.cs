namespace Kestrovane.Engine.Particles;

/// <summary>Where an emitter's particles live once born.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the emitter's position and rotation.</summary>
    Local = 0,

    /// <summary>Particles stay where they were born; the emitter moving leaves them behind.</summary>
    World = 1,
}
