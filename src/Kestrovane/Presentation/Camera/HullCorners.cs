using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Presentation;

/// <summary>
/// The eight corners of each measurable hull renderer's own box, in world space, renderer by renderer; a struct
/// enumerator, so the camera measures the hull every frame without allocating.
/// </summary>
internal struct HullCorners(MeshRenderer[] renderers)
{
    private int renderer = -1;
    private int corner = 7;
    private Bounds bounds;
    private Matrix4x4 toWorld;

    public Vector3 Current { get; private set; }

    public readonly HullCorners GetEnumerator() => this;

    public bool MoveNext()
    {
        if (corner < 7)
        {
            corner++;
        }
        else
        {
            do
            {
                if (++renderer >= renderers.Length)
                {
                    return false;
                }
            }
            while (!FollowedRocket.IsMeasurable(renderers[renderer]));

            bounds = renderers[renderer].LocalBounds;
            toWorld = renderers[renderer].Transform.LocalToWorldMatrix;
            corner = 0;
        }

        Current = Vector3.Transform(FlightVectors.Corner(bounds, corner), toWorld);
        return true;
    }
}
