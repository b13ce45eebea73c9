/*
 * Measures the box around the rocket's enabled child renderers, in the rocket's own axes, by
 * carrying each renderer's local corners into that frame and growing a shared minimum and maximum.
 */
using System.Numerics;
using Kestrovane.Engine.Rendering;

namespace Kestrovane.Gameplay.Rocket;

// The wreck box follows what the player sees: the visible model's extent in the rocket's own frame.
public sealed partial class RocketCrashController
{
    private readonly List<MeshRenderer> wreckRenderers = [];

    private bool TryMeasureRenderers(out Vector3 centre, out Vector3 size)
    {
        wreckRenderers.Clear();
        foreach (var child in Transform.Children)
        {
            child.GameObject.GetComponentsInChildren(wreckRenderers);
        }

        var worldToRocket = Transform.WorldToLocalMatrix;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var found = false;
        foreach (var renderer in wreckRenderers)
        {
            if (!renderer.IsActiveAndEnabled)
            {
                continue;
            }

            var local = renderer.LocalBounds;
            // Row-vector order: renderer to world first, then world to rocket.
            var toRocket = renderer.Transform.LocalToWorldMatrix * worldToRocket;
            // Rotation can make any corner the extreme one, so two opposite corners would not do.
            for (var corner = 0; corner < 8; corner++)
            {
                var inRocket = Vector3.Transform(FlightVectors.Corner(local, corner), toRocket);
                min = Vector3.Min(min, inRocket);
                max = Vector3.Max(max, inRocket);
            }

            found = true;
        }

        // Keeps the reused list from holding renderers between calls.
        wreckRenderers.Clear();
        // With nothing found, min and max are still opposite infinities, whose sum is NaN.
        centre = found ? (min + max) * 0.5f : Vector3.Zero;
        size = found ? max - min : Vector3.Zero;
        return found;
    }
}
