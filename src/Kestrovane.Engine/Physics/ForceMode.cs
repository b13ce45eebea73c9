namespace Kestrovane.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons: Δv = F/m·Δt over the next step.</summary>
    Force = 0,

    /// <summary>A continuous acceleration, mass ignored: Δv = a·Δt over the next step.</summary>
    Acceleration = 1,

    /// <summary>An instant impulse: Δv = J/m now.</summary>
    Impulse = 2,

    /// <summary>An instant velocity change, mass ignored.</summary>
    VelocityChange = 3,
}
