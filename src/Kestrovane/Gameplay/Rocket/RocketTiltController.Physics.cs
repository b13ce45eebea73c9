using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Gameplay.Obstacles;

namespace Kestrovane.Gameplay.Rocket;

// The bank controller proper: the commanded angle, the target axis rate and the torque that reaches it.
public sealed partial class RocketTiltController
{
    /// <summary>The axis rate the last torque was computed to reach after this step (rad/s about the bank axis).</summary>
    internal float TargetAxisRate { get; private set; }

    /// <summary>Freezes this step's input and moves the commanded bank; runs once per physics step.</summary>
    public void PreparePhysicsCommand()
    {
        var now = Time.PhysicsTime;
        if (preparedFixedTime == now)
        {
            return;
        }

        preparedFixedTime = now;
        LastPhysicsSteeringInput = CurrentSteeringInput;
        if (!BankCommandActive())
        {
            bankCommandInitialized = false;
            return;
        }

        var dt = Time.FixedDeltaTime;
        if (!(dt > 0f))
        {
            return;
        }

        var limit = MaximumBankDegrees;
        if (!bankCommandInitialized)
        {
            commandedBankDegrees = Math.Clamp(ActualBankDegrees, -limit, limit);
            previousPhysicsSteeringInput = 0f;
            captureHoldOnNextPhysicsStep = true;
            bankCommandInitialized = true;
        }

        var input = LastPhysicsSteeringInput;
        if (MathF.Abs(input) > InputDeadZone)
        {
            commandedBankDegrees = Math.Clamp(commandedBankDegrees + dt * input * maxRotationSpeed, -limit, limit);
            captureHoldOnNextPhysicsStep = false;
        }
        else if (captureHoldOnNextPhysicsStep || MathF.Abs(previousPhysicsSteeringInput) > InputDeadZone)
        {
            commandedBankDegrees = Math.Clamp(ActualBankDegrees + HoldDistanceDegrees(dt), -limit, limit);
            captureHoldOnNextPhysicsStep = false;
        }

        previousPhysicsSteeringInput = input;
    }

    protected override void FixedUpdate()
    {
        PreparePhysicsCommand();
        var body = rocketBody;
        if (!body.IsAlive() || !thrustController.IsAlive() || !thrustController.PlayerControlEnabled || body.IsKinematic)
        {
            return;
        }

        var dt = Time.FixedDeltaTime;
        if (!(dt > 0f))
        {
            return;
        }

        var maximum = maxRotationSpeed * DegreesToRadians;
        var axisRate = Vector3.Dot(body.AngularVelocity, tiltAxis);
        var target = FlightWorldScale.Enabled
            ? -BoundedBankRate(axisRate, maximum, dt)
            : CalculateNextRate(axisRate, -LastPhysicsSteeringInput * maximum, maximum, dt);

        if (ContactsVetoRotation(body, target))
        {
            target = 0f;
        }

        TargetAxisRate = target;
        ApplyAxisRate(body, target, axisRate, dt);
    }

    /// <summary>The bank rate that closes on the commanded bank and can still stop before either bound.</summary>
    private float BoundedBankRate(float axisRate, float maximum, float dt)
    {
        var actual = ActualBankDegrees * DegreesToRadians;
        var commanded = commandedBankDegrees * DegreesToRadians;
        var braking = maxRotationSpeed / EffectiveBrakeTimeSeconds * DegreesToRadians;
        var approach = MaximumStoppingRate(MathF.Abs(commanded - actual), braking, dt, maximum) * MathF.Sign(commanded - actual);
        var rate = CalculateNextRate(-axisRate, approach, maximum, dt);
        var bound = MaximumBankDegrees * DegreesToRadians;
        var lowest = -MaximumStoppingRate(actual + bound, braking, dt, maximum);
        var highest = MaximumStoppingRate(bound - actual, braking, dt, maximum);
        return Math.Clamp(rate, lowest, highest);
    }

    /// <summary>How far the bank still travels if braked as hard as allowed from its current rate.</summary>
    private float HoldDistanceDegrees(float dt)
    {
        var rate = rocketBody.IsAlive() ? Vector3.Dot(rocketBody!.AngularVelocity, tiltAxis) * -RadiansToDegrees : 0f;
        var braking = maxRotationSpeed / EffectiveBrakeTimeSeconds;
        var remaining = Maths.MoveTowards(rate, 0f, braking * dt);
        return StoppingDistance(MathF.Abs(remaining), braking, dt) * MathF.Sign(remaining);
    }

    private bool BankCommandActive() =>
        rocketBody.IsAlive()
        && thrustController.IsAlive()
        && IsActiveAndEnabled
        && thrustController!.PlayerControlEnabled
        && !rocketBody!.IsKinematic
        && FlightWorldScale.Enabled;

    private bool ContactsVetoRotation(Rigidbody body, float target)
    {
        if (contactCount == 0 || Time.PhysicsTime - contactStep > 1.5 * Time.FixedDeltaTime)
        {
            return false;
        }

        var centre = body.WorldCenterOfMass;
        var spin = target * tiltAxis;
        for (var i = 0; i < contactCount; i++)
        {
            var offset = contactPoints[i] - centre;
            var normal = contactNormals[i];
            if (Vector3.Dot(normal, -offset) < 0f)
            {
                normal = -normal;
            }

            // The point's velocity under the commanded spin; moving against the normal presses it in.
            if (Vector3.Dot(normal, Vector3.Cross(spin, offset)) < -0.001f)
            {
                return true;
            }
        }

        return false;
    }

    private void ApplyAxisRate(Rigidbody body, float target, float axisRate, float dt)
    {
        var principal = body.Rotation * body.InertiaTensorRotation;
        var local = Vector3.Transform(tiltAxis, Quaternion.Inverse(principal));
        var moments = body.InertiaTensor;
        var k = 0f;
        k += moments.X > 0f ? local.X * local.X / moments.X : 0f;
        k += moments.Y > 0f ? local.Y * local.Y / moments.Y : 0f;
        k += moments.Z > 0f ? local.Z * local.Z / moments.Z : 0f;
        if (!(k > 0f))
        {
            return;
        }

        var undamped = target / MathF.Max(0.01f, 1f - dt * body.AngularDrag);
        body.AddTorque(tiltAxis * ((undamped - axisRate) / dt / k), ForceMode.Force);
    }

    public void OnCollisionEnter(Collision collision) => RememberVetoingContacts(collision);

    public void OnCollisionStay(Collision collision) => RememberVetoingContacts(collision);

    public void OnCollisionExit(Collision collision)
    {
    }

    private void RememberVetoingContacts(Collision collision)
    {
        if (!IsObstacle(collision.Collider) && !IsCrashSurface(collision.Collider))
        {
            return;
        }

        for (var i = 0; i < collision.ContactCount; i++)
        {
            var contact = collision.GetContact(i);
            RememberObstacleContact(contact.Point, contact.Normal);
        }
    }

    // Only obstacles veto a rotation: a hitbox of a pooled obstacle sits on the obstacle or below it.
    internal static bool IsObstacle(Collider collider) =>
        collider.IsAlive() && collider.GetComponentInParent<PrototypeObstacle>(includeInactive: true) is not null;

    // The ground and the pad veto a rotation too: turned against a surface, a rocket resting on it is
    // levered off it, and in the scaled world that throws it up at a hundred logical m/s.
    private bool IsCrashSurface(Collider collider)
    {
        if (!crashController.IsAlive())
        {
            crashController = GetComponent<RocketCrashController>();
        }

        return crashController.IsAlive() && crashController!.IsCrashSurface(collider);
    }

    /// <summary>Remembers one obstacle contact for this physics step (the first report of a step starts afresh).</summary>
    internal void RememberObstacleContact(Vector3 point, Vector3 normal)
    {
        var now = Time.PhysicsTime;
        if (contactStep != now)
        {
            contactCount = 0;
            contactStep = now;
        }

        if (contactCount < MaximumRememberedContacts)
        {
            contactPoints[contactCount] = point;
            contactNormals[contactCount] = normal;
            contactCount++;
        }
    }
}
