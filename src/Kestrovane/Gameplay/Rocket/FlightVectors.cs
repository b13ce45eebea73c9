using System.Numerics;
using Kestrovane.Engine.Mathematics;

namespace Kestrovane.Gameplay.Rocket;

/// <summary>Small vector helpers the rocket and its camera share.</summary>
internal static class FlightVectors
{
    /// <summary>Shorter than this, a vector has no usable direction.</summary>
    public const float MinimumDirectionLength = 0.00001f;

    /// <summary>Normalised, or zero for a vector too short to have a direction or with a NaN in it.</summary>
    public static Vector3 SafeNormalize(Vector3 value)
    {
        var length = value.Length();
        return length > MinimumDirectionLength ? value / length : Vector3.Zero;
    }

    /// <summary>What is left of <paramref name="value"/> in the plane of the unit <paramref name="normal"/>.</summary>
    public static Vector3 ProjectOnPlane(Vector3 value, Vector3 normal) => value - Vector3.Dot(value, normal) * normal;

    /// <summary>One of the box's eight corners: bit 0 picks +x, bit 1 +y, bit 2 +z.</summary>
    public static Vector3 Corner(Bounds bounds, int corner)
    {
        var e = bounds.Extents;
        return bounds.Center + new Vector3(
            (corner & 1) == 0 ? -e.X : e.X,
            (corner & 2) == 0 ? -e.Y : e.Y,
            (corner & 4) == 0 ? -e.Z : e.Z);
    }
}
