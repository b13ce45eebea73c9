using System.Numerics;

namespace Kestrovane.Engine.Physics;

public sealed partial class Rigidbody
{
    private Vector3 pendingAcceleration;
    private Vector3 pendingAngularAcceleration;
    private bool hasMovePosition;
    private Vector3 movePosition;
    private bool hasMoveRotation;
    private Quaternion moveRotation;

    /// <summary>
    /// Force and acceleration act over the next step: Δv = F/m·Δt or a·Δt in exactly that step. Impulse
    /// and velocity change act at once.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(force))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                pendingAcceleration += force / mass;
                break;
            case ForceMode.Acceleration:
                pendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                Velocity += Mask(force / mass, linear: true);
                break;
            case ForceMode.VelocityChange:
                Velocity += Mask(force, linear: true);
                break;
        }
    }

    /// <summary>A force at a world point: the force on the centre of mass plus the torque about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>A force given in the object's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>
    /// A world torque through the world inverse inertia I⁻¹ = Q·diag(1/I)·Qᵀ, Q = rotation × inertia
    /// rotation; acceleration and velocity-change modes skip the inertia.
    /// </summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(torque))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                pendingAngularAcceleration += ApplyInverseInertia(torque);
                break;
            case ForceMode.Acceleration:
                pendingAngularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                AngularVelocity += Mask(ApplyInverseInertia(torque), linear: false);
                break;
            case ForceMode.VelocityChange:
                AngularVelocity += Mask(torque, linear: false);
                break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>Moves a kinematic body to <paramref name="position"/> during the next step, with the velocity that takes it there; a non-finite position is ignored.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position))
        {
            return;
        }

        hasMovePosition = true;
        movePosition = position;
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> during the next step, with the angular velocity that takes it there; a zero or non-finite quaternion is ignored.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!IsUsableRotation(rotation))
        {
            return;
        }

        hasMoveRotation = true;
        moveRotation = Quaternion.Normalize(rotation);
    }

    internal bool HasPendingForces => pendingAcceleration != Vector3.Zero || pendingAngularAcceleration != Vector3.Zero;

    /// <summary>I⁻¹·τ in world space.</summary>
    internal Vector3 ApplyInverseInertia(Vector3 torque)
    {
        World?.EnsureStructure();
        var frame = Rotation * inertiaTensorRotation;
        var local = Vector3.Transform(torque, Quaternion.Conjugate(frame));
        var i = inertiaTensor;
        local = new Vector3(i.X > 0f ? local.X / i.X : 0f, i.Y > 0f ? local.Y / i.Y : 0f, i.Z > 0f ? local.Z / i.Z : 0f);
        return Vector3.Transform(local, frame);
    }

    /// <summary>This step's force integration and damping, ahead of the solver.</summary>
    internal void IntegrateVelocity(float dt, Vector3 gravity)
    {
        var body = Body!;
        if (HasPendingForces)
        {
            WakeUp();
        }

        if (SleepRequested)
        {
            body.SetActivationState(false);
            SleepRequested = body.IsActive;
            ClearPendingForces();
            return;
        }

        if (!body.IsActive)
        {
            return;
        }

        var v = (Vector3)body.Velocity + (pendingAcceleration + (useGravity ? gravity : Vector3.Zero)) * dt;
        var w = (Vector3)body.AngularVelocity + pendingAngularAcceleration * dt;
        v *= MathF.Max(0f, 1f - dt * drag);
        w *= MathF.Max(0f, 1f - dt * angularDrag);
        var speed = w.Length();
        if (speed > maxAngularVelocity)
        {
            w *= maxAngularVelocity / speed;
        }

        ClearPendingForces();
        body.Velocity = Mask(v, linear: true);
        body.AngularVelocity = Mask(w, linear: false);
    }

    /// <summary>Turns a pending kinematic move into the velocities that reach it in <paramref name="dt"/>.</summary>
    internal void DriveKinematic(float dt)
    {
        var body = Body!;
        var linear = Vector3.Zero;
        var angular = Vector3.Zero;
        var rotation = (Quaternion)body.Orientation;
        var target = hasMoveRotation ? moveRotation : rotation;
        if (hasMoveRotation)
        {
            var delta = target * Quaternion.Conjugate(rotation);
            if (delta.W < 0f)
            {
                delta = -delta;
            }

            var sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
            if (sinHalf > 1e-7f)
            {
                var angle = 2f * MathF.Atan2(sinHalf, delta.W);
                angular = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
            }
        }

        if (hasMovePosition || hasMoveRotation)
        {
            var origin = hasMovePosition ? movePosition : BodyOrigin();
            var targetCenter = origin + Vector3.Transform(centerOfMass, target);
            linear = (targetCenter - (Vector3)body.Position) / dt;
        }

        hasMovePosition = false;
        hasMoveRotation = false;
        ClearPendingForces();
        body.Velocity = linear;
        body.AngularVelocity = angular;
        if (linear != Vector3.Zero || angular != Vector3.Zero)
        {
            body.SetActivationState(true);
        }
    }

    /// <summary>A move requested on a dynamic body is a teleport.</summary>
    internal bool TakeDynamicMove(out Vector3 position, out Quaternion rotation)
    {
        var moved = hasMovePosition || hasMoveRotation;
        position = hasMovePosition ? movePosition : BodyOrigin();
        rotation = hasMoveRotation ? moveRotation : Body!.Orientation;
        hasMovePosition = false;
        hasMoveRotation = false;
        return moved;
    }

    internal void ClearPendingForces()
    {
        pendingAcceleration = Vector3.Zero;
        pendingAngularAcceleration = Vector3.Zero;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Finite and long enough to normalise (a zero quaternion normalises to NaN).</summary>
    private static bool IsUsableRotation(Quaternion q) => float.IsFinite(q.LengthSquared()) && q.LengthSquared() > 1e-12f;
}
