/*
 * Describes a sphere to the physics code: the unscaled centre and radius are stored here, setters
 * report through ShapeChanged, and scale enters only when a Jitter shape is created or resized.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kestrovane.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; scaled by the largest axis scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeChanged();
        }
    }

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    internal override Vector3 LocalCenter => center;

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new SphereShape(ScaledRadius(scale));

    /// <summary>
    /// Resizes the existing sphere in place; any other shape is left untouched and returns false.
    /// </summary>
    internal override bool Reshape(RigidBodyShape primitive, Vector3 scale)
    {
        if (primitive is not SphereShape sphere)
        {
            return false;
        }

        sphere.Radius = ScaledRadius(scale);
        return true;
    }

    /// <summary>
    /// A negative radius counts by its magnitude: −0.5 at scale (1, 3, 2) passes 1.5 to Positive.
    /// </summary>
    private float ScaledRadius(Vector3 scale) => Positive(MathF.Abs(radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
}
