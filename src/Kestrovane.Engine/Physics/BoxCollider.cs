/*
 * Supplies the box geometry behind a collider: setters store the raw value and report it through
 * ShapeChanged, which does nothing outside a world, while creating and resizing a primitive share
 * one edge calculation.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kestrovane.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>Full edge lengths.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// Unscaled, and kept apart from the primitive, whose edges depend on size and scale alone.
    /// </summary>
    internal override Vector3 LocalCenter => center;

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        var s = Edges(scale);
        return new BoxShape(s.X, s.Y, s.Z);
    }

    internal override bool Reshape(RigidBodyShape primitive, Vector3 scale)
    {
        if (primitive is not BoxShape box)
        {
            return false;
        }

        box.Size = Edges(scale);
        return true;
    }

    private Vector3 Edges(Vector3 scale)
    {
        // Abs makes a negative size act as its mirror, and Positive keeps flat boxes from reaching
        // zero thickness: size (-2, 0, 1) at scale (1, 1, 3) gives (2, 0.0001, 3).
        var s = Vector3.Abs(size) * scale;
        return new Vector3(Positive(s.X), Positive(s.Y), Positive(s.Z));
    }
}
