using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Gameplay.Rocket;

/// <summary>
/// The two surfaces a rocket can crash on, the ground and the launch platform, read from the crash component's
/// authored colliders each time they are needed. Heights and positions are world units.
/// </summary>
internal readonly struct CrashSurfaces(Collider? ground, Collider? platform)
{
    /// <summary>How far below a surface's top the rocket may sink before the guard puts it back, world units.</summary>
    public const float GroundTolerance = 0.05f;

    public Collider? Ground { get; } = ground;

    public Collider? Platform { get; } = platform;

    /// <summary>The ground or the launch platform.</summary>
    public bool Contains(Collider? collider) =>
        collider is not null && (ReferenceEquals(collider, Ground) || ReferenceEquals(collider, Platform));

    /// <summary>
    /// The top of the surface under a rocket of bounds <paramref name="rocket"/>: the ground's, or the platform's
    /// where the rocket overlaps the platform across; false when the ground cannot be used.
    /// </summary>
    public bool TryGetTopUnder(Bounds rocket, out float top)
    {
        top = 0f;
        if (!IsUsable(Ground))
        {
            return false;
        }

        top = Ground!.Bounds.Max.Y;
        if (IsUsable(Platform))
        {
            var platform = Platform!.Bounds;
            if (rocket.Min.X <= platform.Max.X && rocket.Max.X >= platform.Min.X
                && rocket.Min.Z <= platform.Max.Z && rocket.Max.Z >= platform.Min.Z)
            {
                top = MathF.Max(top, platform.Max.Y);
            }
        }

        return true;
    }

    /// <summary>
    /// Whether a rocket whose bottom is at <paramref name="bottom"/> has sunk through <paramref name="surface"/> or
    /// would fall through it within the step <paramref name="deltaTime"/>. A rocket resting on the surface (its
    /// bottom at the top, sinking a hair under gravity) does not count: that is the contact's to handle.
    /// </summary>
    public static bool IsThrough(float bottom, float velocityY, float deltaTime, float surface)
    {
        var crossing = velocityY < 0f && bottom + velocityY * deltaTime < surface - GroundTolerance;
        return bottom < surface - GroundTolerance || crossing;
    }

    /// <summary>
    /// Casts straight down through both surfaces at <paramref name="point"/> and raises <paramref name="correction"/>
    /// to the lift that puts the point a contact skin above an upward-facing hit; true when either was hit.
    /// </summary>
    public bool Probe(Vector3 point, ref float correction)
    {
        var found = ProbeCollider(Ground, point, ref correction);
        found |= ProbeCollider(Platform, point, ref correction);
        return found;
    }

    public static bool IsUsable(Collider? collider) =>
        collider.IsAlive() && collider!.Enabled && collider.GameObject.ActiveInHierarchy;

    private static bool ProbeCollider(Collider? surface, Vector3 point, ref float correction)
    {
        if (!IsUsable(surface))
        {
            return false;
        }

        var bounds = surface!.Bounds;
        var start = new Vector3(point.X, MathF.Max(point.Y, bounds.Max.Y) + 1f, point.Z);
        var length = start.Y - bounds.Min.Y + 1f;
        if (!surface.Raycast(new Ray(start, -Vector3.UnitY), out var hit, length) || hit.Normal.Y <= 0.5f)
        {
            return false;
        }

        correction = MathF.Max(correction, hit.Point.Y + RocketCrashController.ContactSkin - point.Y);
        return true;
    }
}
