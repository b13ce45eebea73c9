/*
 * Measures a wreck's box in rocket space by trying sources in a fixed order. Measure first asks
 * TryMeasureRenderers for the extent of the active renderers below the rocket, then takes the
 * capsule's dimensions, then the constants. The renderer list is scratch storage, refilled on each
 * call.
 */
using System.Numerics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Gameplay.Rocket;

/// <summary>
/// The wreck's box in the rocket's own frame. It follows what the player sees, the visible model's extent; without
/// a visible model the capsule collider's, else a fixed rocket-sized box. Lengths are the rocket's local units.
/// </summary>
internal sealed class WreckBox
{
    /// <summary>
    /// Half of the fallback height, so that box stands on the local origin: 1.9 - 3.8 / 2 = 0.
    /// </summary>
    private static readonly Vector3 FallbackCentre = new(0f, 1.9f, 0f);
    private static readonly Vector3 FallbackSize = new(1.3f, 3.8f, 1.3f);

    private readonly List<MeshRenderer> renderers = [];

    public void Measure(Transform rocket, Collider? rocketCollider, out Vector3 centre, out Vector3 size)
    {
        if (TryMeasureRenderers(rocket, out centre, out size))
        {
            return;
        }

        if (rocketCollider is CapsuleCollider capsule)
        {
            centre = capsule.Center;
            // Treats local Y as the capsule's long axis: radius 0.5 and height 3 give 1 × 3 × 1.
            size = new Vector3(2f * capsule.Radius, capsule.Height, 2f * capsule.Radius);
            return;
        }

        centre = FallbackCentre;
        size = FallbackSize;
    }

    private bool TryMeasureRenderers(Transform rocket, out Vector3 centre, out Vector3 size)
    {
        renderers.Clear();
        foreach (var child in rocket.Children)
        {
            child.GameObject.GetComponentsInChildren(renderers);
        }

        var worldToRocket = rocket.WorldToLocalMatrix;
        // Inverted infinities let the first corner set both limits.
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var found = false;
        foreach (var renderer in renderers)
        {
            if (!renderer.IsActiveAndEnabled)
            {
                continue;
            }

            var local = renderer.LocalBounds;
            // Row-vector order: renderer to world first, then world to rocket.
            var toRocket = renderer.Transform.LocalToWorldMatrix * worldToRocket;
            // A turned part can have its extreme at a different corner, so all eight are
            // transformed, not just the two limits.
            for (var corner = 0; corner < 8; corner++)
            {
                var inRocket = Vector3.Transform(FlightVectors.Corner(local, corner), toRocket);
                min = Vector3.Min(min, inRocket);
                max = Vector3.Max(max, inRocket);
            }

            found = true;
        }

        renderers.Clear();
        centre = found ? (min + max) * 0.5f : Vector3.Zero;
        size = found ? max - min : Vector3.Zero;
        return found;
    }
}
