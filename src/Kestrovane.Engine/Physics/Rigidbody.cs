using System.Numerics;
using Jitter2.Dynamics;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Physics;

/// <summary>
/// Puts the object under physics. Colliders on the object and on children without a body of their own
/// form its shape. <see cref="Position"/> and <see cref="Rotation"/> are the pose of the last step; the
/// transform shows the same pose, or one between the last two steps when interpolating.
/// </summary>
/// <remarks>
/// Its length is its public surface (forces, velocities, constraints, sleeping, interpolation, the pose), each a thin
/// front over the body the physics world keeps; the bridge itself lives in <see cref="PhysicsWorld"/>.
/// </remarks>
public sealed partial class Rigidbody : Component
{
    private float mass = 1f;
    private Vector3 centerOfMass;
    private bool centerOfMassWritten;
    private Vector3 inertiaTensor = Vector3.One;
    private Quaternion inertiaTensorRotation = Quaternion.Identity;
    private bool inertiaWritten;
    private bool useGravity = true;
    private bool isKinematic;
    private float drag;
    private float angularDrag = 0.05f;
    private float maxAngularVelocity = PhysicsSettings.DefaultMaxAngularVelocity;
    private CollisionDetectionMode collisionDetectionMode;
    private RigidbodyConstraints constraints;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be a positive finite number.");
            }

            mass = value;
            World?.OnMassChanged(this);
        }
    }

    /// <summary>Centre of mass in the object's local space; computed from the colliders until written.</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            World?.EnsureStructure();
            return centerOfMass;
        }
        set
        {
            World?.EnsureStructure();
            var pose = PoseForRebuild();
            centerOfMass = value;
            centerOfMassWritten = true;
            World?.OnMassChanged(this, pose);
        }
    }

    /// <summary>The centre of mass as last computed or written, without settling pending structure.</summary>
    internal Vector3 StoredCenterOfMass => centerOfMass;

    public Vector3 WorldCenterOfMass
    {
        get
        {
            if (Body is null)
            {
                return Transform.TransformPoint(centerOfMass);
            }

            World!.SyncPoses();
            return Body.Position;
        }
    }

    /// <summary>Principal moments of inertia (kg·m²); computed from the colliders until written.</summary>
    public Vector3 InertiaTensor
    {
        get
        {
            World?.EnsureStructure();
            return inertiaTensor;
        }
        set
        {
            World?.EnsureStructure();
            inertiaTensor = Vector3.Max(value, Vector3.Zero);
            inertiaWritten = true;
            World?.OnMassChanged(this);
        }
    }

    /// <summary>Rotation of the principal axes relative to the object.</summary>
    public Quaternion InertiaTensorRotation
    {
        get
        {
            World?.EnsureStructure();
            return inertiaTensorRotation;
        }
        set
        {
            if (!IsUsableRotation(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The inertia tensor rotation must be a finite, non-zero quaternion.");
            }

            World?.EnsureStructure();
            inertiaTensorRotation = Quaternion.Normalize(value);
            inertiaWritten = true;
            World?.OnMassChanged(this);
        }
    }

    /// <summary>
    /// Position of the object at the last step. Setting it teleports the body and keeps its rotation of the
    /// last step, not the in-between rotation an interpolated transform shows.
    /// </summary>
    public Vector3 Position
    {
        get
        {
            if (Body is null)
            {
                return Transform.Position;
            }

            World!.SyncPoses();
            return BodyOrigin();
        }
        set
        {
            if (Body is null)
            {
                Transform.Position = value;
                return;
            }

            World!.SyncPoses();
            Transform.SetPositionAndRotation(value, Body.Orientation);
            World.SyncPoses();
        }
    }

    /// <summary>Rotation at the last step; setting it teleports the body and keeps its position of the last step.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (Body is null)
            {
                return Transform.Rotation;
            }

            World!.SyncPoses();
            return Body.Orientation;
        }
        set
        {
            if (Body is null)
            {
                Transform.Rotation = value;
                return;
            }

            World!.SyncPoses();
            Transform.SetPositionAndRotation(BodyOrigin(), value);
            World.SyncPoses();
        }
    }

    /// <summary>Linear velocity of the centre of mass in world space.</summary>
    public Vector3 Velocity
    {
        get => Body is null ? velocity : (Vector3)Body.Velocity;
        set
        {
            velocity = Mask(value, linear: true);
            if (Body is not null && !isKinematic)
            {
                Body.Velocity = velocity;
                if (velocity != Vector3.Zero)
                {
                    WakeUp();
                }
            }
        }
    }

    /// <summary>Angular velocity in world space, rad/s.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? angularVelocity : (Vector3)Body.AngularVelocity;
        set
        {
            angularVelocity = Mask(value, linear: false);
            if (Body is not null && !isKinematic)
            {
                Body.AngularVelocity = angularVelocity;
                if (angularVelocity != Vector3.Zero)
                {
                    WakeUp();
                }
            }
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set => useGravity = value;
    }

    /// <summary>A kinematic body is moved only by code (<see cref="MovePosition"/>) and pushes dynamic ones.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
            {
                return;
            }

            isKinematic = value;
            if (Body is not null)
            {
                Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value)
                {
                    Body.Velocity = Vector3.Zero;
                    Body.AngularVelocity = Vector3.Zero;
                }

                World!.OnMassChanged(this);
            }
        }
    }

    /// <summary>Linear damping d: after each step's forces, v ← v·max(0, 1 − Δt·d).</summary>
    public float Drag
    {
        get => drag;
        set => drag = MathF.Max(0f, value);
    }

    /// <summary>Angular damping, applied like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = MathF.Max(0f, value);
    }

    /// <summary>Angular speed limit in rad/s (default 7).</summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set => maxAngularVelocity = MathF.Max(0f, value);
    }

    public RigidbodyInterpolation Interpolation { get; set; }

    public CollisionDetectionMode CollisionDetectionMode
    {
        get => collisionDetectionMode;
        set
        {
            collisionDetectionMode = value;
            if (Body is not null)
            {
                Body.EnableCcd = value != CollisionDetectionMode.Discrete;
            }
        }
    }

    /// <summary>World axes the body may not move along or turn about; forces, gravity and contacts ignore them.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (Body is not null)
            {
                Body.AllowedMotion = AllowedMotion(value);
                velocity = Mask(Body.Velocity, linear: true);
                angularVelocity = Mask(Body.AngularVelocity, linear: false);
            }
        }
    }

    public bool IsSleeping => Body is not null && (SleepRequested || !Body.IsActive);

    /// <summary>Jitter applies deactivation during its next step; until then the body is held still here.</summary>
    internal bool SleepRequested { get; set; }

    internal PhysicsWorld? World { get; set; }

    internal RigidBody? Body { get; set; }

    /// <summary>The Jitter body kept, out of play, while this component is switched off.</summary>
    internal RigidBody? ParkedBody { get; set; }

    internal List<Collider> Colliders { get; } = [];

    internal bool CenterOfMassWritten => centerOfMassWritten;

    internal bool InertiaWritten => inertiaWritten;

    public void Sleep()
    {
        if (Body is null)
        {
            return;
        }

        // Pending rebuilds and teleports wake a body, so settle them first.
        World!.SyncPoses();
        Body.Velocity = Vector3.Zero;
        Body.AngularVelocity = Vector3.Zero;
        Body.SetActivationState(false);
        SleepRequested = true;
    }

    public void WakeUp()
    {
        SleepRequested = false;
        Body?.SetActivationState(true);
    }

    /// <summary>Recomputes the centre of mass from the colliders and keeps following them.</summary>
    public void ResetCenterOfMass()
    {
        var pose = PoseForRebuild();
        centerOfMassWritten = false;
        World?.OnMassChanged(this, pose);
    }

    /// <summary>Recomputes the inertia tensor and its rotation from the colliders and keeps following them.</summary>
    public void ResetInertiaTensor()
    {
        inertiaWritten = false;
        World?.OnMassChanged(this);
    }

    /// <summary>Velocity of the body's material at world <paramref name="worldPoint"/>.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Velocity of the body at a point given in the object's local space.</summary>
    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Transform.TransformPoint(localPoint));

    internal void SetComputedMass(Vector3 computedCenter, Vector3 moments, Quaternion rotation)
    {
        if (!centerOfMassWritten)
        {
            centerOfMass = computedCenter;
        }

        if (!inertiaWritten)
        {
            inertiaTensor = moments;
            inertiaTensorRotation = rotation;
        }
    }

    internal void StoreVelocities(Vector3 linear, Vector3 angular)
    {
        velocity = linear;
        angularVelocity = angular;
    }

    internal Vector3 StoredVelocity => velocity;

    internal Vector3 StoredAngularVelocity => angularVelocity;

    /// <summary>The object's pose as the body has it (centre of mass shifted back to the origin).</summary>
    internal Vector3 BodyOrigin() => (Vector3)Body!.Position - Vector3.Transform(centerOfMass, (Quaternion)Body.Orientation);

    internal (Vector3 Position, Quaternion Rotation)? PoseForRebuild()
    {
        if (Body is null)
        {
            return null;
        }

        World!.SyncPoses();
        return (BodyOrigin(), Body.Orientation);
    }

    internal Vector3 Mask(Vector3 value, bool linear)
    {
        var c = constraints;
        if (linear)
        {
            return new Vector3(
                (c & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : value.X,
                (c & RigidbodyConstraints.FreezePositionY) != 0 ? 0f : value.Y,
                (c & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : value.Z);
        }

        return new Vector3(
            (c & RigidbodyConstraints.FreezeRotationX) != 0 ? 0f : value.X,
            (c & RigidbodyConstraints.FreezeRotationY) != 0 ? 0f : value.Y,
            (c & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0f : value.Z);
    }

    internal static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var allowed = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) allowed &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) allowed &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) allowed &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) allowed &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) allowed &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) allowed &= ~MotionAxes.AngularZ;
        return allowed;
    }

    protected override void OnEnable() => PhysicsWorld.Current.AddBody(this);

    protected override void OnDisable() => World?.RemoveBody(this);

    protected override void OnDestroy() => PhysicsWorld.ReleaseParked(this);
}
