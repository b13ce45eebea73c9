using System.Numerics;
using Kestrovane.Engine.Mathematics;

namespace Kestrovane.Engine.Physics;

/// <summary>Ray casts, sphere sweeps, box overlaps and penetration tests against the current physics world.</summary>
public static class PhysicsQuery
{
    /// <summary>The nearest hit along the ray; the direction need not be normalised.</summary>
    public static bool Raycast(
        Vector3 origin,
        Vector3 direction,
        out RaycastHit hit,
        float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsSettings.DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Current.Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(
        Ray ray,
        out RaycastHit hit,
        float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsSettings.DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Sweeps a sphere and writes every hit, nearest first, up to the buffer's length; returns how many
    /// were written. Colliders already overlapping the sphere at the start report distance 0.
    /// </summary>
    public static int SphereCastNonAlloc(
        Vector3 origin,
        float radius,
        Vector3 direction,
        RaycastHit[] results,
        float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsSettings.DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Current.SphereCast(origin, radius, direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Writes the colliders overlapping an oriented box, up to the buffer's length; returns how many.</summary>
    public static int OverlapBoxNonAlloc(
        Vector3 center,
        Vector3 halfExtents,
        Collider[] results,
        Quaternion orientation,
        int layerMask = PhysicsSettings.AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Current.OverlapBox(center, halfExtents, results, orientation, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Whether the two colliders, placed at the given poses of their objects, overlap; if so the
    /// direction to move <paramref name="colliderA"/> and the distance that separate them.
    /// </summary>
    public static bool ComputePenetration(
        Collider colliderA,
        Vector3 positionA,
        Quaternion rotationA,
        Collider colliderB,
        Vector3 positionB,
        Quaternion rotationB,
        out Vector3 direction,
        out float distance) =>
        PhysicsWorld.ComputePenetration(colliderA, positionA, rotationA, colliderB, positionB, rotationB, out direction, out distance);
}
