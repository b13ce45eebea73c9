using System.Numerics;

namespace Kestrovane.Gameplay.Pickups;

/// <summary>
/// How a placed fuel can moves: not at all (the default), or along <paramref name="Direction"/> (a unit vector,
/// the rocket's travel when it was placed) as far as the rocket advances that way, less <paramref name="Pace"/>
/// world units a second, so that it closes on the rocket at that pace whatever the rocket's speed, while a steer
/// across that direction still carries the rocket onto it.
/// </summary>
public readonly record struct FuelCanMotion(Vector3 Direction, float Pace)
{
    public bool StaysPut => Direction == Vector3.Zero || !float.IsFinite(Pace) || !float.IsFinite(Direction.X + Direction.Y + Direction.Z);

    /// <summary>The can's velocity while the rocket moves at <paramref name="rocketVelocity"/>.</summary>
    public Vector3 VelocityFor(Vector3 rocketVelocity) => StaysPut ? Vector3.Zero : Direction * (Vector3.Dot(rocketVelocity, Direction) - Pace);
}
