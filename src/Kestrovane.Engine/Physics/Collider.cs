using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Physics;

/// <summary>
/// A collision shape. On an object with a <see cref="Rigidbody"/> or under one it becomes part of that
/// body; otherwise it is static. Switching it off removes it from the world.
/// </summary>
public abstract class Collider : Component
{
    private bool enabled = true;
    private bool isTrigger;
    private float contactOffset = PhysicsSettings.DefaultContactOffset;
    private PhysicMaterial? material;

    /// <summary>Switched on (default). Independent of the object's active state.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (EnabledState)
            {
                if (value)
                {
                    PhysicsWorld.Current.AddCollider(this);
                }
                else
                {
                    World?.RemoveCollider(this);
                }
            }
        }
    }

    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger != value)
            {
                isTrigger = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>Surfaces closer than the sum of both offsets count as touching.</summary>
    public float ContactOffset
    {
        get => contactOffset;
        set => contactOffset = MathF.Max(0f, value);
    }

    /// <summary>The surface material; null uses the default (friction 0.6, no bounce).</summary>
    public PhysicMaterial? Material
    {
        get => material;
        set => material = value;
    }

    internal PhysicMaterial EffectiveMaterial => material ?? PhysicMaterial.Default;

    /// <summary>The body this collider moves with, or null when static or not in the world.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            World?.EnsureStructure();
            return InWorld ? Owner : null;
        }
    }

    /// <summary>The world-space box around the collider; empty (zero size at the transform) when not in the world.</summary>
    public Bounds Bounds
    {
        get
        {
            var world = World;
            world?.EnsureStructure();
            if (world is null || Shape is null)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }

            world.SyncPoses();
            var body = Shape.RigidBody;
            Shape.CalculateBoundingBox(body.Orientation, body.Position, out var box);
            return Bounds.FromMinMax(box.Min, box.Max);
        }
    }

    internal PhysicsWorld? World { get; set; }

    internal bool InWorld => World is not null;

    internal Rigidbody? Owner { get; set; }

    /// <summary>The shape in the Jitter world (inside the owner's body or this collider's own static body).</summary>
    internal RigidBodyShape? Shape { get; set; }

    /// <summary>Centred primitive at the collider's current scale, used for shapes and penetration tests.</summary>
    internal RigidBodyShape? Primitive { get; set; }

    /// <summary>The primitive penetration tests use while the collider has none of its own; never in a body.</summary>
    internal RigidBodyShape? QueryPrimitive { get; set; }

    /// <summary>The shape this collider last had in a body: reused when it joins one again, so pooled objects allocate none.</summary>
    internal TransformedShape? KeptShape { get; set; }

    internal RigidBody? StaticBody { get; set; }

    internal int SeenVersion { get; set; }

    internal bool IsLive => InWorld && enabled && EnabledState && !IsDestroyed;

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance) => Raycast(ray.Origin, ray.Direction, out hit, maxDistance);

    /// <summary>Casts a ray against this collider alone; the direction need not be normalised.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var world = World;
        var length = direction.Length();
        if (world is null || Shape is null || length <= 0f)
        {
            return false;
        }

        world.SyncPoses();
        var unit = direction / length;
        if (!Shape.RayCast((JVector)origin, (JVector)unit, out var normal, out var lambda) || lambda > maxDistance)
        {
            return false;
        }

        hit = new RaycastHit { Point = origin + unit * lambda, Normal = normal, Distance = lambda, Collider = this };
        return true;
    }

    /// <summary>A centred shape at <paramref name="scale"/> (absolute lossy scale of the object).</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale);

    /// <summary>Resizes a primitive this collider made to <paramref name="scale"/>; false when it is of another kind.</summary>
    internal abstract bool Reshape(RigidBodyShape primitive, Vector3 scale);

    internal abstract Vector3 LocalCenter { get; }

    /// <summary>Call after a change of size, centre or trigger flag.</summary>
    protected void ShapeChanged() => World?.OnColliderChanged(this);

    protected override void OnEnable()
    {
        if (enabled)
        {
            PhysicsWorld.Current.AddCollider(this);
        }
    }

    protected override void OnDisable() => World?.RemoveCollider(this);

    protected static float Positive(float value) => MathF.Max(value, 1e-4f);
}
