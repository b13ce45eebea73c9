namespace Kestrovane.Engine.Particles;

/// <summary>
/// A cone along the emitter's +z: particles start on a disc of <see cref="Radius"/> (world units) and fly out
/// at most <see cref="Angle"/> degrees off the axis, the further out the more. Disabled, they start at the
/// emitter's origin and fly along +z.
/// </summary>
public sealed class ParticleShapeSettings
{
    private readonly ParticleSystem owner;
    private float angle = 25f;
    private float radius = 1f;

    internal ParticleShapeSettings(ParticleSystem owner) => this.owner = owner;

    public bool Enabled { get; set; } = true;

    /// <summary>Half-angle of the cone in degrees, 0..90.</summary>
    public float Angle
    {
        get => angle;
        set => angle = owner.Accept(value, nameof(Angle)) ? Math.Clamp(value, 0f, 90f) : angle;
    }

    public float Radius
    {
        get => radius;
        set => radius = owner.Accept(value, nameof(Radius)) ? MathF.Max(0f, value) : radius;
    }
}
