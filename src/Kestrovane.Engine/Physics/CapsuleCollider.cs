using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kestrovane.Engine.Physics;

/// <summary>
/// A capsule along the local y axis: <see cref="Height"/> is the full length including both caps (a
/// height below twice the radius gives a sphere). The radius scales with the larger of x and z.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;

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

    public float Height
    {
        get => height;
        set
        {
            height = value;
            ShapeChanged();
        }
    }

    /// <summary>The axis of the capsule: always 1 (local y).</summary>
    public int Direction => 1;

    internal override Vector3 LocalCenter => center;

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        var (r, length) = Dimensions(scale);
        return new CapsuleShape(r, length);
    }

    internal override bool Reshape(RigidBodyShape primitive, Vector3 scale)
    {
        if (primitive is not CapsuleShape capsule)
        {
            return false;
        }

        (capsule.Radius, capsule.Length) = Dimensions(scale);
        return true;
    }

    /// <summary>The radius and the length between the caps at <paramref name="scale"/>.</summary>
    private (float Radius, float Length) Dimensions(Vector3 scale)
    {
        var r = Positive(MathF.Abs(radius) * MathF.Max(scale.X, scale.Z));
        var h = MathF.Abs(height) * scale.Y;
        return (r, MathF.Max(0f, h - 2f * r));
    }
}
