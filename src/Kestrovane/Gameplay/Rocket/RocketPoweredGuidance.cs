using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Gameplay.Rocket;

/// <summary>
/// Powered heading guidance: while the player fires the engine in the fixed spatial world, the velocity in the
/// flight plane turns toward the commanded bank at a bounded rate and its speed grows by the tapered net
/// acceleration; contacts hand the rocket back to plain physics. Keeps what the last guided step did for the
/// diagnostics. Speeds are logical m/s, headings degrees (0 = up, positive toward the plane's right), times
/// seconds of physics time.
/// </summary>
internal sealed class RocketPoweredGuidance
{
    /// <summary>Degrees per radian, as the heading maths uses it.</summary>
    private const float DegreesPerRadian = 57.29578f;

    /// <summary>How long after an obstacle hit guidance stays off, seconds of physics time.</summary>
    private const double ObstacleRecoverySeconds = 0.2;

    private Vector3 planeNormal;
    private Vector3 planeUp;
    private Vector3 planeRight;
    private RocketTiltController? tilt;
    private float purchasedHeadingGain = 1f;
    private double obstacleRecoveryUntil = double.NegativeInfinity;
    private bool recoveringFromObstacle;
    private double lastSolidContactTime = double.NegativeInfinity;
    private float lastHeadingTurnIntent = 1f;
    private bool pendingGuidedSample;

    public string Gate { get; private set; } = "Inactive";

    public bool Active { get; private set; }

    public float LastLiveSpeed { get; private set; }

    public float LastScalarAcceleration { get; private set; }

    public float LastTargetSpeed { get; private set; }

    public float LastTargetHeadingDegrees { get; private set; }

    public float LastHeadingDeltaDegrees { get; private set; }

    public float LastHeadingRateDegreesPerSecond { get; private set; }

    public Vector3 LastPlanarForce { get; private set; }

    public float TargetLateralSpeed { get; private set; }

    public float PreviousPredictedSpeed { get; private set; }

    public float PreviousObservedSpeed { get; private set; }

    public bool HasPreviousSample { get; private set; }

    public float LastUnassistedEngineLateralAcceleration { get; private set; }

    public float LastEngineVerticalAcceleration { get; private set; }

    public float LastAppliedLateralAcceleration { get; private set; }

    /// <summary>The model's lateral control multiplier from the tilt controller, within 1 … 2.5; 1 without one.</summary>
    public float LateralControlMultiplier =>
        tilt.IsAlive() ? Math.Clamp(tilt.EffectiveLateralControlMultiplier, 1f, 2.5f) : 1f;

    /// <summary>
    /// Fixes the flight plane from the rocket's pose at creation (it never changes afterwards) and keeps the tilt
    /// controller that commands the heading.
    /// </summary>
    public void Attach(Transform rocket, RocketTiltController? tiltController)
    {
        tilt = tiltController;
        planeNormal = FlightVectors.SafeNormalize(rocket.Forward);
        var up = FlightVectors.ProjectOnPlane(Vector3.UnitY, planeNormal);
        planeUp = up.Length() >= MathF.Sqrt(0.5f) ? FlightVectors.SafeNormalize(up) : FlightVectors.SafeNormalize(rocket.Up);
        planeRight = FlightVectors.SafeNormalize(Vector3.Cross(planeUp, planeNormal));
    }

    public void SetPurchasedHeadingGain(float gain) => purchasedHeadingGain = Math.Clamp(gain, 1f, 1.4f);

    /// <summary>Time for a 90° heading sweep from <paramref name="baseReversalTime"/> with the purchased gain and the model's multiplier.</summary>
    public float ReversalTime(float baseReversalTime) => ReversalTimeFor(baseReversalTime, purchasedHeadingGain, LateralControlMultiplier);

    /// <summary>An obstacle hit at <paramref name="now"/>: guidance stays off for a moment, then catches the heading up fast.</summary>
    public void BeginObstacleRecovery(double now)
    {
        recoveringFromObstacle = true;
        obstacleRecoveryUntil = now + ObstacleRecoverySeconds;
    }

    /// <summary>The rocket touched something solid at <paramref name="now"/>.</summary>
    public void NoteContact(double now) => lastSolidContactTime = now;

    public void ForgetContacts() => lastSolidContactTime = double.NegativeInfinity;

    /// <summary>Before anything else in a step: compare the last guided step's predicted speed with what the body did.</summary>
    public void RecordSample(Rigidbody? body)
    {
        var hadSample = pendingGuidedSample;
        var predicted = LastTargetSpeed;
        pendingGuidedSample = false;
        ResetDiagnostics();
        HasPreviousSample = hadSample;
        if (hadSample && body.IsAlive())
        {
            PreviousPredictedSpeed = predicted;
            PreviousObservedSpeed = FlightVectors.ProjectOnPlane(FlightWorldScale.Logical(body.Velocity), planeNormal).Length();
        }
    }

    public void ResetDiagnostics()
    {
        Gate = "NoPoweredStep";
        Active = false;
        LastLiveSpeed = 0f;
        LastScalarAcceleration = 0f;
        LastTargetSpeed = 0f;
        LastTargetHeadingDegrees = 0f;
        LastHeadingDeltaDegrees = 0f;
        LastHeadingRateDegreesPerSecond = 0f;
        LastPlanarForce = Vector3.Zero;
        TargetLateralSpeed = 0f;
        PreviousPredictedSpeed = 0f;
        PreviousObservedSpeed = 0f;
        HasPreviousSample = false;
        LastUnassistedEngineLateralAcceleration = 0f;
        LastEngineVerticalAcceleration = 0f;
        LastAppliedLateralAcceleration = 0f;
    }

    /// <summary>What the engine's force did this step, logical m/s²: sideways without guidance, up, and sideways as applied.</summary>
    public void RecordEngine(float unassistedLateral, float vertical, float appliedLateral)
    {
        LastUnassistedEngineLateralAcceleration = unassistedLateral;
        LastEngineVerticalAcceleration = vertical;
        LastAppliedLateralAcceleration = appliedLateral;
    }

    /// <summary>The rocket may not be guided this step (the engine's or the body's state rules it out).</summary>
    public void Refuse() => Gate = "Ineligible";

    /// <summary>
    /// Replaces the in-plane part of the engine force with the one force that makes the in-plane velocity equal
    /// the guided target after this step; false (and the force untouched) after a recent contact or with
    /// unusable parameters. <paramref name="thrustForce"/> is logical units, <paramref name="baseReversalTime"/> seconds.
    /// </summary>
    public bool Steer(Rigidbody body, float thrustForce, float maxAscentSpeed, float baseReversalTime, double now, float dt, ref Vector3 appliedThrust)
    {
        var steering = tilt!;
        if (now < obstacleRecoveryUntil || now - lastSolidContactTime <= 1.5 * dt)
        {
            Gate = "Contact";
            return false;
        }

        var mass = body.Mass;
        if (!IsFinitePositive(dt) || !IsFinitePositive(mass) || !IsFinitePositive(maxAscentSpeed))
        {
            Gate = "InvalidParameters";
            return false;
        }

        steering.PreparePhysicsCommand();
        var input = steering.LastPhysicsSteeringInput;
        if (MathF.Abs(input) > 0.01f)
        {
            lastHeadingTurnIntent = input >= 0f ? 1f : -1f;
        }

        var velocity = FlightVectors.ProjectOnPlane(FlightWorldScale.Logical(body.Velocity), planeNormal);
        var speed = velocity.Length();
        var gravity = body.UseGravity ? FlightVectors.ProjectOnPlane(PhysicsSettings.Gravity, planeNormal) : Vector3.Zero;

        var acceleration = thrustForce / mass - Math.Max(0f, -Vector3.Dot(gravity, planeUp));
        if (acceleration > 0f)
        {
            acceleration *= RocketAscent.AscentAccelerationMultiplier(Maths.Clamp01(speed / maxAscentSpeed));
        }

        var speedStep = dt * acceleration;
        if (speedStep > 0f)
        {
            speedStep = Math.Min(speedStep, Math.Max(0f, maxAscentSpeed - speed));
        }

        var targetSpeed = Math.Max(0f, speed + speedStep);
        var targetHeading = steering.CommandedBankDegrees;
        // The body's own pose: inside a step the transform may still show an interpolated, older one.
        var direction = speed > 0.0001f
            ? velocity / speed
            : FlightVectors.SafeNormalize(FlightVectors.ProjectOnPlane(Vector3.Transform(Vector3.UnitY, body.Rotation), planeNormal));
        if (direction.LengthSquared() < 0.5f)
        {
            direction = HeadingDirection(targetHeading);
        }

        var heading = MathF.Atan2(Vector3.Dot(direction, planeRight), Vector3.Dot(direction, planeUp)) * DegreesPerRadian;
        var error = HeadingError(heading, targetHeading, lastHeadingTurnIntent);
        var rate = 90f / ReversalTime(baseReversalTime);
        if (recoveringFromObstacle)
        {
            rate = RecoveryHeadingRate(rate, FlightWorldScale.Physical(speed));
            if (MathF.Abs(error) < 1f)
            {
                recoveringFromObstacle = false;
            }
        }

        var delta = Math.Clamp(error, -rate * dt, rate * dt);
        var target = targetSpeed * HeadingDirection(heading + delta);
        var planarForce = mass * ((target - velocity) / dt - gravity);
        appliedThrust = planarForce + Vector3.Dot(appliedThrust, planeNormal) * planeNormal;

        LastLiveSpeed = speed;
        LastScalarAcceleration = acceleration;
        LastTargetSpeed = targetSpeed;
        LastTargetHeadingDegrees = targetHeading;
        LastPlanarForce = planarForce;
        TargetLateralSpeed = target.X;
        LastHeadingDeltaDegrees = delta;
        LastHeadingRateDegreesPerSecond = delta / dt;
        Active = true;
        Gate = "Guided";
        pendingGuidedSample = true;
        return true;
    }

    /// <summary>Time for a 90° heading sweep: linear in the purchased gain, with the square root of the model's lateral multiplier.</summary>
    public static float ReversalTimeFor(float baseReversalTime, float purchasedGain, float lateralMultiplier) =>
        Math.Max(RocketThrustController.MinimumLateralReversalTimeSeconds, baseReversalTime / (purchasedGain * MathF.Sqrt(lateralMultiplier / purchasedGain)));

    /// <summary>
    /// Heading error from <paramref name="heading"/> to <paramref name="target"/> in [-180, 180]; an exact
    /// reversal turns toward <paramref name="lastTurnIntent"/>.
    /// </summary>
    public static float HeadingError(float heading, float target, float lastTurnIntent)
    {
        var error = Maths.Repeat(target - heading, 360f);
        if (error > 180f)
        {
            error -= 360f;
        }

        if (MathF.Abs(MathF.Abs(error) - 180f) < 0.001f)
        {
            error = lastTurnIntent * 180f;
        }

        return error;
    }

    /// <summary>The heading rate (degrees/s) while catching up after an obstacle hit, for a live speed in world units per second.</summary>
    public static float RecoveryHeadingRate(float rate, float physicalSpeed) =>
        Math.Max(rate, Math.Clamp(physicalSpeed / 0.35f * DegreesPerRadian, 514.2857f, 900f));

    /// <summary>The unit direction in the flight plane at a heading.</summary>
    private Vector3 HeadingDirection(float headingDegrees)
    {
        var radians = headingDegrees / DegreesPerRadian;
        return MathF.Cos(radians) * planeUp + MathF.Sin(radians) * planeRight;
    }

    private static bool IsFinitePositive(float value) => float.IsFinite(value) && value > 0f;
}
