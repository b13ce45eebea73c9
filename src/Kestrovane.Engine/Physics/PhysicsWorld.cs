using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Timing;

namespace Kestrovane.Engine.Physics;

/// <summary>
/// The Jitter world of one engine runtime and the bridge to it: keeps bodies and colliders in step with
/// their components, integrates forces with the step semantics the game relies on, steps the solver,
/// writes poses back and reports contacts.
/// </summary>
/// <remarks>
/// The largest class on purpose: it is the only one that holds Jitter2 objects, so every conversion to and from the
/// library stays here; its stages (keeping bodies in step, forces, the step, contacts and triggers, queries) share
/// the same maps of bodies and shapes, and its partial files split it by stage.
/// </remarks>
internal sealed partial class PhysicsWorld : IEngineSystem
{
    private readonly List<Rigidbody> bodies = [];
    private readonly List<Collider> colliders = [];
    /// <summary>
    /// Holds an entry for each attached shape, keyed by its id. RebuildBody and BuildStatic add
    /// entries and DetachShape removes them; the contact filter is given this same dictionary, so
    /// it must be changed in place, not replaced.
    /// </summary>
    private readonly Dictionary<ulong, Collider> shapeOwners = [];
    private readonly Action<Arbiter> beginCollide;
    /// <summary>
    /// Set when bodies or colliders come or go, and cleared by EnsureStructure, which lets many
    /// changes share one pass.
    /// </summary>
    private bool structureDirty;

    // Bodies whose colliders changed owner, reused by each settling; taken while one runs, should it nest.
    private List<Rigidbody>? spareChanged = [];

    public PhysicsWorld()
    {
        Jitter = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = JVector.Zero,
        };
        // Receives the world's existing filter as an argument, so it has to be built before the
        // next line replaces that filter.
        Filter = new ContactFilter(shapeOwners, Layers, Jitter.NarrowPhaseFilter);
        Jitter.NarrowPhaseFilter = Filter;
        beginCollide = OnBeginCollide;
    }

    /// <summary>The current runtime's physics world, created on first use.</summary>
    public static PhysicsWorld Current => EngineRuntime.Current.GetOrAddSystem(static () => new PhysicsWorld());

    public int Order => -100;

    public World Jitter { get; }

    public LayerMatrix Layers { get; } = new();

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Step the solver on Jitter's worker threads (results then vary run to run).</summary>
    public bool MultiThreaded { get; set; }

    internal ContactFilter Filter { get; }

    internal IReadOnlyList<Rigidbody> Bodies => bodies;

    internal bool TryGetCollider(ulong shapeId, out Collider collider) => shapeOwners.TryGetValue(shapeId, out collider!);

    public void OnPhysicsStep(float deltaTime) => Step(deltaTime);

    public void OnBeforeUpdate()
    {
        var fraction = Time.FixedStepFraction;
        foreach (var body in bodies)
        {
            // A transform moved by code is left alone, so interpolation does not overwrite the
            // move before SyncPoses carries it into the body.
            if (body.Interpolation == RigidbodyInterpolation.Interpolate && !body.TransformMovedByCode)
            {
                body.Interpolate(fraction);
            }
        }
    }

    /// <summary>One physics step of <paramref name="dt"/> seconds, contact callbacks included.</summary>
    public void Step(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        // Attaches pending colliders and applies code moves first, so the forces and the solver
        // below work on current shapes and poses.
        SyncPoses();
        var gravity = Gravity;
        foreach (var rb in bodies)
        {
            if (rb.IsKinematic)
            {
                rb.DriveKinematic(dt);
            }
            else
            {
                // A pending move on a dynamic body is applied as a teleport before its velocity is
                // integrated.
                if (rb.TakeDynamicMove(out var position, out var rotation))
                {
                    rb.Transform.SetPositionAndRotation(position, rotation);
                    rb.TeleportToTransform();
                }

                rb.IntegrateVelocity(dt, gravity);
            }

            // Taken after this step's forces but before the solver, so it holds the velocity the
            // body brings into its collisions.
            rb.PreSolveVelocity = rb.Body!.Velocity;
        }

        Jitter.Step(dt, MultiThreaded);
        // Needs a second loop, since no body has its solved pose until the whole world has
        // stepped.
        foreach (var rb in bodies)
        {
            rb.CompleteStep();
        }

        ReportContacts();
    }

    public void AddBody(Rigidbody rb)
    {
        if (rb.Body is not null)
        {
            return;
        }

        var body = Unpark(rb) ?? CreateBody(rb);
        rb.World = this;
        rb.Body = body;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.EnableCcd = rb.CollisionDetectionMode != CollisionDetectionMode.Discrete;
        body.AllowedMotion = Rigidbody.AllowedMotion(rb.Constraints);
        bodies.Add(rb);
        RebuildBody(rb, (rb.Transform.Position, rb.Transform.Rotation));
        rb.TeleportToTransform();
        if (!rb.IsKinematic)
        {
            body.Velocity = rb.StoredVelocity;
            body.AngularVelocity = rb.StoredAngularVelocity;
        }

        structureDirty = true;
    }

    public void RemoveBody(Rigidbody rb)
    {
        if (rb.Body is null)
        {
            return;
        }

        rb.StoreVelocities(rb.Body.Velocity, rb.Body.AngularVelocity);
        foreach (var collider in rb.Colliders)
        {
            EndPairs(collider);
            DetachShape(collider);
            collider.Owner = null;
        }

        rb.Colliders.Clear();
        Park(rb);
        rb.Body = null;
        rb.World = null;
        bodies.Remove(rb);
        structureDirty = true;
    }

    /// <summary>Takes a destroyed body's parked Jitter body out of the world for good.</summary>
    public static void ReleaseParked(Rigidbody rb)
    {
        if (rb.ParkedBody is { } parked)
        {
            rb.ParkedBody = null;
            if (parked.IsValid)
            {
                parked.World.Remove(parked);
            }
        }
    }

    private RigidBody CreateBody(Rigidbody rb)
    {
        var body = Jitter.CreateRigidBody();
        body.Tag = rb;
        body.Damping = (0f, 0f);
        body.AffectedByGravity = false;
        body.BeginCollide += beginCollide;
        return body;
    }

    // A switched-off kinematic body keeps its Jitter body, shapeless and still: nothing finds it or touches it, and
    // switching it on again (an obstacle leaving its pool) allocates none. Jitter never puts a kinematic body to
    // sleep, so it comes back awake as a new one would; a dynamic body would carry its sleep timer, so it goes.
    private void Park(Rigidbody rb)
    {
        var body = rb.Body!;
        if (!rb.IsKinematic)
        {
            Jitter.Remove(body);
            return;
        }

        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.Force = Vector3.Zero;
        body.Torque = Vector3.Zero;
        rb.ParkedBody = body;
    }

    private RigidBody? Unpark(Rigidbody rb)
    {
        var parked = rb.ParkedBody;
        if (parked is null)
        {
            return null;
        }

        if (parked.World != Jitter || !rb.IsKinematic || !parked.IsActive)
        {
            ReleaseParked(rb);
            return null;
        }

        rb.ParkedBody = null;
        return parked;
    }

    /// <summary>
    /// Only registers the collider; its shape is built by EnsureStructure, so several additions
    /// cost a single pass.
    /// </summary>
    public void AddCollider(Collider collider)
    {
        if (collider.World is not null)
        {
            return;
        }

        collider.World = this;
        colliders.Add(collider);
        structureDirty = true;
    }

    public void RemoveCollider(Collider collider)
    {
        if (collider.World != this)
        {
            return;
        }

        EndPairs(collider);
        var owner = collider.Owner;
        DetachShape(collider);
        if (owner is not null)
        {
            // Taken off the list before the rebuild, so the body's mass and centre no longer
            // include it.
            owner.Colliders.Remove(collider);
            RebuildBody(owner, owner.PoseForRebuild());
        }

        collider.Owner = null;
        collider.World = null;
        colliders.Remove(collider);
    }

    /// <summary>
    /// A collider with neither an owner nor a static body is still waiting for EnsureStructure,
    /// which will read its new values anyway.
    /// </summary>
    public void OnColliderChanged(Collider collider)
    {
        if (collider.Owner is { } owner)
        {
            RebuildBody(owner, owner.PoseForRebuild());
        }
        else if (collider.StaticBody is not null)
        {
            BuildStatic(collider);
        }
    }

    /// <summary>
    /// Without a Jitter body there is nothing to update, since AddBody computes the mass when it
    /// creates one.
    /// </summary>
    public void OnMassChanged(Rigidbody rb, (Vector3 Position, Quaternion Rotation)? pose = null)
    {
        if (rb.Body is not null)
        {
            RebuildBody(rb, pose ?? rb.PoseForRebuild());
        }
    }

    /// <summary>Attaches colliders to bodies (or makes them static) after any change of who owns what.</summary>
    public void EnsureStructure()
    {
        if (!structureDirty)
        {
            return;
        }

        structureDirty = false;
        var changed = spareChanged ?? [];
        spareChanged = null;
        foreach (var collider in colliders)
        {
            var owner = collider.GameObject.GetComponentInParent<Rigidbody>();
            if (owner is not null && owner.Body is null)
            {
                owner = null;
            }

            if (owner == collider.Owner && collider.Shape is not null)
            {
                continue;
            }

            if (collider.Owner is { } previous)
            {
                previous.Colliders.Remove(collider);
                AddOnce(changed, previous);
            }

            DetachShape(collider);
            collider.Owner = owner;
            if (owner is null)
            {
                BuildStatic(collider);
            }
            else
            {
                owner.Colliders.Add(collider);
                AddOnce(changed, owner);
            }
        }

        foreach (var rb in changed)
        {
            if (rb.Body is not null)
            {
                RebuildBody(rb, rb.PoseForRebuild());
            }
        }

        changed.Clear();
        spareChanged = changed;
    }

    private static void AddOnce(List<Rigidbody> list, Rigidbody rb)
    {
        if (!list.Contains(rb))
        {
            list.Add(rb);
        }
    }

    /// <summary>Brings the world up to date with transforms moved by code since the last step.</summary>
    public void SyncPoses()
    {
        EnsureStructure();
        foreach (var rb in bodies)
        {
            if (rb.TransformMovedByCode)
            {
                // Offsets inside the body have changed, so moving it as a whole would leave the
                // child shapes in their old places; the shapes and mass are redone first.
                if (CompoundChanged(rb))
                {
                    RebuildBody(rb, (rb.Transform.Position, rb.Transform.Rotation));
                }

                rb.TeleportToTransform();
            }
        }

        foreach (var collider in colliders)
        {
            // Static bodies follow their transform only when its version has changed, and
            // recording the version lets the next sync skip them.
            if (collider.StaticBody is { } body && collider.Transform.Version != collider.SeenVersion)
            {
                body.Position = collider.Transform.Position;
                body.Orientation = collider.Transform.Rotation;
                collider.SeenVersion = collider.Transform.Version;
            }
        }
    }

    /// <summary>A child collider moved relative to its body (its version moved without the body's write).</summary>
    private static bool CompoundChanged(Rigidbody rb)
    {
        foreach (var collider in rb.Colliders)
        {
            // A collider on the body's own object shares its transform, so it cannot shift
            // relative to the body and is not checked.
            if (collider.GameObject != rb.GameObject && collider.Transform.Version != collider.SeenVersion)
            {
                return true;
            }
        }

        return false;
    }

    private void RebuildBody(Rigidbody rb, (Vector3 Position, Quaternion Rotation)? pose)
    {
        var body = rb.Body!;
        foreach (var collider in rb.Colliders)
        {
            DetachShape(collider);
        }

        var origin = pose ?? (rb.Transform.Position, rb.Transform.Rotation);
        var bodyTransform = rb.Transform;
        var toBody = Quaternion.Conjugate(bodyTransform.Rotation);
        var properties = new MassProperties();
        Span<(Vector3 Offset, Quaternion Rotation)> placements = rb.Colliders.Count <= 16
            ? stackalloc (Vector3, Quaternion)[rb.Colliders.Count]
            : new (Vector3, Quaternion)[rb.Colliders.Count];
        for (var i = 0; i < rb.Colliders.Count; i++)
        {
            // Offsets come from the hierarchy, so they hold whether or not the transform shows the step pose.
            var collider = rb.Colliders[i];
            var t = collider.Transform;
            var scale = Vector3.Abs(t.LossyScale);
            var relativeRotation = Quaternion.Normalize(toBody * t.Rotation);
            var offset = Vector3.Transform(t.Position - bodyTransform.Position, toBody)
                + Vector3.Transform(collider.LocalCenter * scale, relativeRotation);
            // Not in any body or static body now (detached above), so it can be resized in place.
            collider.Primitive = collider.Primitive is { } kept && collider.Reshape(kept, scale) ? kept : collider.CreatePrimitive(scale);
            placements[i] = (offset, relativeRotation);
            if (!collider.IsTrigger)
            {
                collider.Primitive.CalculateMassInertia(out var inertia, out _, out var unitMass);
                properties.Add(unitMass, inertia, offset, relativeRotation);
            }
        }

        properties.Principal(rb.Mass, out var moments, out var principalRotation);
        rb.SetComputedMass(properties.CenterOfMass, moments, principalRotation);
        // The stored centre, not the property: its getter settles pending structure, which may attach more
        // colliders to this body while its shapes are being placed (a body re-enabled over child colliders).
        var center = rb.StoredCenterOfMass;
        for (var i = 0; i < placements.Length; i++)
        {
            var collider = rb.Colliders[i];
            var (offset, rotation) = placements[i];
            var shape = PlacedShape(collider, (JVector)(offset - center), JMatrix.CreateFromQuaternion(rotation));
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            collider.Shape = shape;
            shapeOwners[shape.ShapeId] = collider;
        }

        if (!rb.IsKinematic)
        {
            body.SetMassInertia(MassProperties.Compose(rb.InertiaTensor, rb.InertiaTensorRotation), rb.Mass);
        }

        rb.PlaceBody(origin.Position, origin.Rotation);
    }

    /// <summary>The collider's kept shape moved to the placement, or a new one when it wraps another primitive.</summary>
    private static TransformedShape PlacedShape(Collider collider, JVector translation, JMatrix transformation)
    {
        if (collider.KeptShape is { } kept && kept.OriginalShape == collider.Primitive)
        {
            kept.Translation = translation;
            kept.Transformation = transformation;
            return kept;
        }

        var shape = new TransformedShape(collider.Primitive!, translation, transformation);
        collider.KeptShape = shape;
        return shape;
    }

    /// <summary>
    /// Gives the collider a static body of its own at its transform, after dropping any earlier
    /// shape. Only the scaled local centre offsets the shape: centre (0.5,0,0) at scale (2,1,1)
    /// gives (1,0,0). Recording the version stops the next SyncPoses from repeating the placement.
    /// </summary>
    private void BuildStatic(Collider collider)
    {
        DetachShape(collider);
        var t = collider.Transform;
        var scale = Vector3.Abs(t.LossyScale);
        collider.Primitive = collider.CreatePrimitive(scale);
        var body = Jitter.CreateRigidBody();
        var shape = new TransformedShape(collider.Primitive, (JVector)(collider.LocalCenter * scale));
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.MotionType = MotionType.Static;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        body.BeginCollide += beginCollide;
        collider.StaticBody = body;
        collider.Shape = shape;
        collider.SeenVersion = t.Version;
        shapeOwners[shape.ShapeId] = collider;
    }

    /// <summary>
    /// Removes the shape and its shapeOwners entry, and does nothing for a collider that has
    /// neither shape nor static body. Owner, World and the owner's collider list are left to the
    /// caller.
    /// </summary>
    private void DetachShape(Collider collider)
    {
        if (collider.Shape is { } shape)
        {
            shapeOwners.Remove(shape.ShapeId);
            // A static collider's shape goes away with its whole body below, so only a shape on a
            // rigidbody that is still valid is removed singly. StaticBody must therefore stay set
            // until this test has run.
            if (collider.StaticBody is null && shape.RigidBody is { } body && body.IsValid)
            {
                body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            }

            collider.Shape = null;
        }

        if (collider.StaticBody is { } staticBody)
        {
            Jitter.Remove(staticBody);
            collider.StaticBody = null;
        }
    }
}
