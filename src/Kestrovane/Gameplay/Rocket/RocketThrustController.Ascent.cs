using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Gameplay.Rocket;

/// <summary>
/// The two speed rules of the engine: the climb levels off at the maximum ascent speed with the engine still
/// firing, and falls from high up are faster but capped by altitude.
/// </summary>
public sealed partial class RocketThrustController
{
    public const float FullAccelerationThreshold = 0.7f;
    public const float StrongTaperThreshold = 0.9f;
    public const float AccelerationAtStrongTaper = 0.03f;
    public const float DescentCapTaperStart = 0.82f;
    public const float DescentAccelerationRampSpeed = 27.77777862548828f;
    public const float OverspeedCorrectionRate = 2.0f;
    public const float MaximumOverspeedBrakingGravity = 2.5f;

    /// <summary>Altitude above which falls are amplified and the dynamic descent counts as active.</summary>
    private const float DynamicDescentAltitude = 500f;

    // Band edges (logical m) with the descent cap (logical m/s) and gravity multiplier reached at each.
    private static readonly float[] descentBandAltitudes = [500f, 2000f, 5000f, 10000f, 18000f, 25000f];
    private static readonly float[] descentBandCaps = [0f, 138.8889f, 180.55556f, 222.22223f, 263.8889f, 305.5556f];
    private static readonly float[] descentBandMultipliers = [1f, 1.5f, 2.0f, 2.4f, 2.75f, 3.0f];

    /// <summary>The factor for the whole engine force, given its upward part in logical units.</summary>
    private float GetAscentThrustScale(float upwardThrustForce)
    {
        var body = rocketBody!;
        return AscentThrustScale(upwardThrustForce, body.Mass, FlightWorldScale.Logical(body.Velocity.Y), -PhysicsSettings.Gravity.Y, maxAscentSpeed);
    }

    /// <summary>The descent step: caps and amplifies unpowered falls by altitude.</summary>
    private void ApplyDynamicDescent()
    {
        var body = rocketBody;
        if (!body.IsAlive())
        {
            return;
        }

        var altitude = Math.Max(0f, FlightWorldScale.Logical(FlightWorldScale.PhysicsFlightPosition.Y - launchAltitudeY));
        var step = EvaluateDescentStep(altitude, FlightWorldScale.Logical(body.Velocity.Y), -PhysicsSettings.Gravity.Y, maxFallSpeed, isApplyingThrust);
        currentDescentCap = step.Cap;
        currentDescentAccelerationMultiplier = step.Multiplier;
        dynamicDescentActive = step.Active;
        if (step.Acceleration != 0f)
        {
            body.AddForce(new Vector3(0f, FlightWorldScale.Physical(step.Acceleration), 0f), ForceMode.Acceleration);
        }
    }

    /// <summary>Share of the thrust's excess over gravity kept at <paramref name="normalizedSpeed"/> of the maximum ascent speed.</summary>
    internal static float GetAscentAccelerationMultiplier(float normalizedSpeed)
    {
        if (normalizedSpeed <= FullAccelerationThreshold)
        {
            return 1f;
        }

        if (normalizedSpeed < StrongTaperThreshold)
        {
            var u = 1f - Maths.Smoothstep((normalizedSpeed - FullAccelerationThreshold) / (StrongTaperThreshold - FullAccelerationThreshold));
            return AccelerationAtStrongTaper + (1f - AccelerationAtStrongTaper) * u * u;
        }

        var w = 1f - Maths.Smoothstep((normalizedSpeed - StrongTaperThreshold) / (1f - StrongTaperThreshold));
        return AccelerationAtStrongTaper * w * w;
    }

    /// <summary>
    /// The factor for the whole engine force so that the net climb acceleration becomes the tapered excess over
    /// gravity. Speeds in logical m/s, <paramref name="gravityDown"/> the downward gravity in logical m/s².
    /// </summary>
    internal static float AscentThrustScale(float upwardThrustForce, float mass, float verticalSpeed, float gravityDown, float maxAscentSpeed)
    {
        if (!(maxAscentSpeed > 0f))
        {
            return 0f;
        }

        var v = Math.Max(0f, verticalSpeed);
        var m = GetAscentAccelerationMultiplier(Maths.Clamp01(v / maxAscentSpeed));
        var a = upwardThrustForce / mass;
        var g = Math.Max(0f, gravityDown);
        if (!(a > g))
        {
            return 1f;
        }

        return Maths.Clamp01((g + m * (a - g)) / a);
    }

    internal static float SmoothAltitudeValue(float altitude, float minimumAltitude, float maximumAltitude, float minimumValue, float maximumValue) =>
        minimumValue + (maximumValue - minimumValue) * Maths.SmoothRange(minimumAltitude, maximumAltitude, altitude);

    /// <summary>The fall-speed cap at an altitude, rising from <paramref name="maxFallSpeed"/> to 1100 km/h at 25000 m.</summary>
    internal static float EvaluateDescentCap(float altitude, float maxFallSpeed) =>
        EvaluateDescentBand(altitude, descentBandCaps, maxFallSpeed);

    /// <summary>How much gravity a fall at this altitude is amplified by, from 1 below 500 m to 3 from 25000 m.</summary>
    internal static float EvaluateDescentAccelerationMultiplier(float altitude) =>
        EvaluateDescentBand(altitude, descentBandMultipliers, 1f);

    /// <summary>
    /// One step of the dynamic descent for a rocket not firing its engine: the cap and gravity multiplier for
    /// the altitude, the multiplier actually used, and the vertical acceleration (logical m/s², up positive) to
    /// add on top of gravity. Rising rockets get no acceleration.
    /// </summary>
    internal static DescentStep EvaluateDescentStep(float altitude, float verticalSpeed, float gravityDown, float maxFallSpeed, bool engineFiring)
    {
        var cap = EvaluateDescentCap(altitude, maxFallSpeed);
        var amplification = EvaluateDescentAccelerationMultiplier(altitude);
        var active = altitude > DynamicDescentAltitude && verticalSpeed < 0f && !engineFiring;
        var g = Math.Max(0f, gravityDown);
        if (!(verticalSpeed < 0f) || engineFiring || !(g > 0f))
        {
            return new DescentStep(cap, 1f, active, 0f);
        }

        var fallSpeed = -verticalSpeed;
        var ramp = Maths.Smoothstep(Maths.Clamp01(fallSpeed / DescentAccelerationRampSpeed));
        var multiplier = 1f + (amplification - 1f) * ramp;
        if (cap < fallSpeed)
        {
            var braking = g + Math.Min(OverspeedCorrectionRate * (fallSpeed - cap), MaximumOverspeedBrakingGravity * g);
            return new DescentStep(cap, multiplier, active, braking);
        }

        var taperStart = DescentCapTaperStart * cap;
        var s = cap == taperStart ? 0f : Maths.Smoothstep((fallSpeed - taperStart) / (cap - taperStart));
        var downward = multiplier * g * (1f - s) - g;
        return new DescentStep(cap, multiplier, active, -downward);
    }

    private static float EvaluateDescentBand(float altitude, float[] values, float lowValue)
    {
        if (altitude <= descentBandAltitudes[0])
        {
            return lowValue;
        }

        for (var i = 1; i < descentBandAltitudes.Length - 1; i++)
        {
            if (altitude <= descentBandAltitudes[i])
            {
                var from = i == 1 ? lowValue : values[i - 1];
                return SmoothAltitudeValue(altitude, descentBandAltitudes[i - 1], descentBandAltitudes[i], from, values[i]);
            }
        }

        var last = descentBandAltitudes.Length - 1;
        return SmoothAltitudeValue(altitude, descentBandAltitudes[last - 1], descentBandAltitudes[last], values[last - 1], values[last]);
    }

    /// <summary>The outcome of one descent step; <see cref="Acceleration"/> is logical m/s², up positive.</summary>
    internal readonly record struct DescentStep(float Cap, float Multiplier, bool Active, float Acceleration);
}
