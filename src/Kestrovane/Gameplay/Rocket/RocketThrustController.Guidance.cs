using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;

namespace Kestrovane.Gameplay.Rocket;

/// <summary>
/// Powered heading guidance: while the player fires the engine in the fixed spatial world, the velocity in the
/// flight plane turns toward the commanded bank at a bounded rate and its speed grows by the tapered net
/// acceleration; contacts hand the rocket back to plain physics.
/// </summary>
public sealed partial class RocketThrustController
{
    public const float MinimumLateralReversalTimeSeconds = 0.1f;

    /// <summary>Degrees per radian, as the heading maths uses it.</summary>
    private const float DegreesPerRadian = 57.29578f;

    /// <summary>How long after an obstacle hit guidance stays off, seconds of physics time.</summary>
    private const double ObstacleRecoverySeconds = 0.2;

    private Vector3 guidancePlaneNormal;
    private Vector3 guidanceUp;
    private Vector3 guidanceRight;
    private float purchasedHeadingGain = 1f;
    private double obstacleRecoveryUntil = double.NegativeInfinity;
    private bool recoveringFromObstacle;
    private double lastSolidContactTime = double.NegativeInfinity;
    private float lastHeadingTurnIntent = 1f;
    private bool pendingGuidedSample;

    public string GuidanceGate { get; private set; } = "Inactive";

    public bool IsPoweredLateralControlActive { get; private set; }

    public float LastGuidedLiveSpeed { get; private set; }

    public float LastGuidedScalarAcceleration { get; private set; }

    public float LastGuidedTargetSpeed { get; private set; }

    public float LastGuidedTargetHeadingDegrees { get; private set; }

    public float LastGuidedHeadingDeltaDegrees { get; private set; }

    public float LastGuidedHeadingRateDegreesPerSecond { get; private set; }

    public Vector3 LastGuidedPlanarForce { get; private set; }

    public float TargetLateralSpeedMetersPerSecond { get; private set; }

    public float PreviousGuidedPredictedSpeed { get; private set; }

    public float PreviousGuidedObservedSpeed { get; private set; }

    public bool HasPreviousGuidedSample { get; private set; }

    public float LastUnassistedEngineLateralAccelerationMetersPerSecondSquared { get; private set; }

    public float LastEngineVerticalAccelerationMetersPerSecondSquared { get; private set; }

    public float LastAppliedLateralAccelerationMetersPerSecondSquared { get; private set; }

    public float LateralControlMultiplier =>
        tiltController.IsAlive() ? Math.Clamp(tiltController.EffectiveLateralControlMultiplier, 1f, 2.5f) : 1f;

    public float EffectiveFullLateralReversalTimeSeconds =>
        ReversalTimeFor(baseFullLateralReversalTimeSeconds, purchasedHeadingGain, LateralControlMultiplier);

    public float EffectivePoweredHeadingRate => 90f / EffectiveFullLateralReversalTimeSeconds;

    public float EffectiveMaxLateralSpeedMetersPerSecond => LateralControlMultiplier * Math.Max(0.1f, baseMaxLateralSpeed);

    public float EffectiveMaxLateralAccelerationMetersPerSecondSquared =>
        2f * EffectiveMaxLateralSpeedMetersPerSecond / EffectiveFullLateralReversalTimeSeconds;

    public void SetPurchasedHeadingGain(float gain) => purchasedHeadingGain = Math.Clamp(gain, 1f, 1.4f);

    /// <summary>An obstacle hit: guidance stays off for a moment, then catches the heading up fast.</summary>
    public void BeginObstacleRecovery()
    {
        recoveringFromObstacle = true;
        obstacleRecoveryUntil = Time.PhysicsTime + ObstacleRecoverySeconds;
    }

    /// <summary>Fixes the flight plane from the pose at creation; it never changes afterwards.</summary>
    private void FixGuidancePlane()
    {
        guidancePlaneNormal = FlightVectors.SafeNormalize(Transform.Forward);
        var up = FlightVectors.ProjectOnPlane(Vector3.UnitY, guidancePlaneNormal);
        guidanceUp = up.Length() >= MathF.Sqrt(0.5f) ? FlightVectors.SafeNormalize(up) : FlightVectors.SafeNormalize(Transform.Up);
        guidanceRight = FlightVectors.SafeNormalize(Vector3.Cross(guidanceUp, guidancePlaneNormal));
    }

    /// <summary>Before anything else in a step: compare the last guided step's predicted speed with what the body did.</summary>
    private void RecordGuidedSample()
    {
        var hadSample = pendingGuidedSample;
        var predicted = LastGuidedTargetSpeed;
        pendingGuidedSample = false;
        ResetGuidanceDiagnostics();
        HasPreviousGuidedSample = hadSample;
        if (hadSample && rocketBody.IsAlive())
        {
            PreviousGuidedPredictedSpeed = predicted;
            PreviousGuidedObservedSpeed = FlightVectors.ProjectOnPlane(FlightWorldScale.Logical(rocketBody.Velocity), guidancePlaneNormal).Length();
        }
    }

    private void ResetGuidanceDiagnostics()
    {
        GuidanceGate = "NoPoweredStep";
        IsPoweredLateralControlActive = false;
        LastGuidedLiveSpeed = 0f;
        LastGuidedScalarAcceleration = 0f;
        LastGuidedTargetSpeed = 0f;
        LastGuidedTargetHeadingDegrees = 0f;
        LastGuidedHeadingDeltaDegrees = 0f;
        LastGuidedHeadingRateDegreesPerSecond = 0f;
        LastGuidedPlanarForce = Vector3.Zero;
        TargetLateralSpeedMetersPerSecond = 0f;
        PreviousGuidedPredictedSpeed = 0f;
        PreviousGuidedObservedSpeed = 0f;
        HasPreviousGuidedSample = false;
        LastUnassistedEngineLateralAccelerationMetersPerSecondSquared = 0f;
        LastEngineVerticalAccelerationMetersPerSecondSquared = 0f;
        LastAppliedLateralAccelerationMetersPerSecondSquared = 0f;
    }

    /// <summary>
    /// Replaces the in-plane part of the engine force with the one force that makes the in-plane velocity equal
    /// the guided target after this step; false (and the force untouched) when guidance does not apply.
    /// </summary>
    private bool ResolvePoweredLateralForce(ref Vector3 appliedThrust)
    {
        var body = rocketBody!;
        var tilt = tiltController;
        if (!enablePoweredLateralControl || !FlightWorldScale.Enabled || !tilt.IsAlive() || !tilt.IsActiveAndEnabled
            || !thrustEnabled || launchState != RocketLaunchState.PlayerControl || !isApplyingThrust || !hasLaunched
            || body.IsKinematic || (crashController.IsAlive() && crashController.IsCrashed)
            || (body.Constraints & (RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionY)) != 0)
        {
            GuidanceGate = "Ineligible";
            return false;
        }

        var now = Time.PhysicsTime;
        var dt = Time.FixedDeltaTime;
        if (now < obstacleRecoveryUntil || now - lastSolidContactTime <= 1.5 * dt)
        {
            GuidanceGate = "Contact";
            return false;
        }

        var mass = body.Mass;
        if (!IsFinitePositive(dt) || !IsFinitePositive(mass) || !IsFinitePositive(maxAscentSpeed))
        {
            GuidanceGate = "InvalidParameters";
            return false;
        }

        tilt.PreparePhysicsCommand();
        var input = tilt.LastPhysicsSteeringInput;
        if (MathF.Abs(input) > 0.01f)
        {
            lastHeadingTurnIntent = input >= 0f ? 1f : -1f;
        }

        var velocity = FlightVectors.ProjectOnPlane(FlightWorldScale.Logical(body.Velocity), guidancePlaneNormal);
        var speed = velocity.Length();
        var gravity = body.UseGravity ? FlightVectors.ProjectOnPlane(PhysicsSettings.Gravity, guidancePlaneNormal) : Vector3.Zero;

        var acceleration = thrustForce / mass - Math.Max(0f, -Vector3.Dot(gravity, guidanceUp));
        if (acceleration > 0f)
        {
            acceleration *= GetAscentAccelerationMultiplier(Maths.Clamp01(speed / maxAscentSpeed));
        }

        var speedStep = dt * acceleration;
        if (speedStep > 0f)
        {
            speedStep = Math.Min(speedStep, Math.Max(0f, maxAscentSpeed - speed));
        }

        var targetSpeed = Math.Max(0f, speed + speedStep);
        var targetHeading = tilt.CommandedBankDegrees;
        // The body's own pose: inside a step the transform may still show an interpolated, older one.
        var direction = speed > 0.0001f
            ? velocity / speed
            : FlightVectors.SafeNormalize(FlightVectors.ProjectOnPlane(Vector3.Transform(Vector3.UnitY, body.Rotation), guidancePlaneNormal));
        if (direction.LengthSquared() < 0.5f)
        {
            direction = HeadingDirection(targetHeading);
        }

        var heading = MathF.Atan2(Vector3.Dot(direction, guidanceRight), Vector3.Dot(direction, guidanceUp)) * DegreesPerRadian;
        var error = HeadingError(heading, targetHeading, lastHeadingTurnIntent);
        var rate = EffectivePoweredHeadingRate;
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
        appliedThrust = planarForce + Vector3.Dot(appliedThrust, guidancePlaneNormal) * guidancePlaneNormal;

        LastGuidedLiveSpeed = speed;
        LastGuidedScalarAcceleration = acceleration;
        LastGuidedTargetSpeed = targetSpeed;
        LastGuidedTargetHeadingDegrees = targetHeading;
        LastGuidedPlanarForce = planarForce;
        TargetLateralSpeedMetersPerSecond = target.X;
        LastGuidedHeadingDeltaDegrees = delta;
        LastGuidedHeadingRateDegreesPerSecond = delta / dt;
        IsPoweredLateralControlActive = true;
        GuidanceGate = "Guided";
        pendingGuidedSample = true;
        return true;
    }

    /// <summary>The unit direction in the flight plane at a heading (0 = up, positive toward the plane's right).</summary>
    private Vector3 HeadingDirection(float headingDegrees)
    {
        var radians = headingDegrees / DegreesPerRadian;
        return MathF.Cos(radians) * guidanceUp + MathF.Sin(radians) * guidanceRight;
    }

    private static bool IsFinitePositive(float value) => float.IsFinite(value) && value > 0f;

    /// <summary>Time for a 90° heading sweep: linear in the purchased gain, with the square root of the model's lateral multiplier.</summary>
    internal static float ReversalTimeFor(float baseReversalTime, float purchasedGain, float lateralMultiplier) =>
        Math.Max(MinimumLateralReversalTimeSeconds, baseReversalTime / (purchasedGain * MathF.Sqrt(lateralMultiplier / purchasedGain)));

    /// <summary>
    /// Heading error from <paramref name="heading"/> to <paramref name="target"/> in [-180, 180]; an exact
    /// reversal turns toward <paramref name="lastTurnIntent"/>.
    /// </summary>
    internal static float HeadingError(float heading, float target, float lastTurnIntent)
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
    internal static float RecoveryHeadingRate(float rate, float physicalSpeed) =>
        Math.Max(rate, Math.Clamp(physicalSpeed / 0.35f * DegreesPerRadian, 514.2857f, 900f));
}
