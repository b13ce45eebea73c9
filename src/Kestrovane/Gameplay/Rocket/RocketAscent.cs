using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Gameplay.Rocket;

/// <summary>
/// The two speed rules of the engine: the climb levels off at the maximum ascent speed with the engine still
/// firing, and falls from high up are faster but capped by altitude. Holds the descent's state of the last
/// physics step; speeds are logical m/s, accelerations logical m/s².
/// </summary>
internal sealed class RocketAscent
{
    /// <summary>Altitude above which falls are amplified and the dynamic descent counts as active.</summary>
    private const float DynamicDescentAltitude = 500f;

    // Band edges (logical m) with the descent cap (logical m/s) and gravity multiplier reached at each.
    private static readonly float[] descentBandAltitudes = [500f, 2000f, 5000f, 10000f, 18000f, 25000f];
    private static readonly float[] descentBandCaps = [0f, 138.8889f, 180.55556f, 222.22223f, 263.8889f, 305.5556f];
    private static readonly float[] descentBandMultipliers = [1f, 1.5f, 2.0f, 2.4f, 2.75f, 3.0f];

    private float launchAltitudeY;

    /// <summary>The fall-speed cap of the last step, logical m/s.</summary>
    public float DescentCap { get; private set; } = 116.66667f;

    public float DescentAccelerationMultiplier { get; private set; } = 1f;

    public bool DynamicDescentActive { get; private set; }

    /// <summary>Measures altitudes from the launch height <paramref name="launchWorldY"/> (world units).</summary>
    public void Begin(float launchWorldY, float maxFallSpeed)
    {
        launchAltitudeY = launchWorldY;
        DescentCap = maxFallSpeed;
    }

    /// <summary>The engine was switched off: no dynamic descent until the next step says otherwise.</summary>
    public void Stop()
    {
        DynamicDescentActive = false;
        DescentAccelerationMultiplier = 1f;
    }

    /// <summary>The factor for the whole engine force, given its upward part in logical units.</summary>
    public static float ThrustScale(Rigidbody body, float upwardThrustForce, float maxAscentSpeed) =>
        AscentThrustScale(upwardThrustForce, body.Mass, FlightWorldScale.Logical(body.Velocity.Y), -PhysicsSettings.Gravity.Y, maxAscentSpeed);

    /// <summary>The descent step: caps and amplifies unpowered falls by altitude.</summary>
    public void ApplyDescent(Rigidbody? body, float maxFallSpeed, bool engineFiring)
    {
        if (!body.IsAlive())
        {
            return;
        }

        var altitude = Math.Max(0f, FlightWorldScale.Logical(FlightWorldScale.PhysicsFlightPosition.Y - launchAltitudeY));
        var step = EvaluateDescentStep(altitude, FlightWorldScale.Logical(body.Velocity.Y), -PhysicsSettings.Gravity.Y, maxFallSpeed, engineFiring);
        DescentCap = step.Cap;
        DescentAccelerationMultiplier = step.Multiplier;
        DynamicDescentActive = step.Active;
        if (step.Acceleration != 0f)
        {
            body.AddForce(new Vector3(0f, FlightWorldScale.Physical(step.Acceleration), 0f), ForceMode.Acceleration);
        }
    }

    /// <summary>Share of the thrust's excess over gravity kept at <paramref name="normalizedSpeed"/> of the maximum ascent speed.</summary>
    public static float AscentAccelerationMultiplier(float normalizedSpeed)
    {
        const float full = RocketThrustController.FullAccelerationThreshold;
        const float strong = RocketThrustController.StrongTaperThreshold;
        const float atStrong = RocketThrustController.AccelerationAtStrongTaper;
        if (normalizedSpeed <= full)
        {
            return 1f;
        }

        if (normalizedSpeed < strong)
        {
            var u = 1f - Maths.Smoothstep((normalizedSpeed - full) / (strong - full));
            return atStrong + (1f - atStrong) * u * u;
        }

        var w = 1f - Maths.Smoothstep((normalizedSpeed - strong) / (1f - strong));
        return atStrong * w * w;
    }

    /// <summary>
    /// The factor for the whole engine force so that the net climb acceleration becomes the tapered excess over
    /// gravity. Speeds in logical m/s, <paramref name="gravityDown"/> the downward gravity in logical m/s².
    /// </summary>
    public static float AscentThrustScale(float upwardThrustForce, float mass, float verticalSpeed, float gravityDown, float maxAscentSpeed)
    {
        if (!(maxAscentSpeed > 0f))
        {
            return 0f;
        }

        var v = Math.Max(0f, verticalSpeed);
        var m = AscentAccelerationMultiplier(Maths.Clamp01(v / maxAscentSpeed));
        var a = upwardThrustForce / mass;
        var g = Math.Max(0f, gravityDown);
        if (!(a > g))
        {
            return 1f;
        }

        return Maths.Clamp01((g + m * (a - g)) / a);
    }

    public static float SmoothAltitudeValue(float altitude, float minimumAltitude, float maximumAltitude, float minimumValue, float maximumValue) =>
        minimumValue + (maximumValue - minimumValue) * Maths.SmoothRange(minimumAltitude, maximumAltitude, altitude);

    /// <summary>The fall-speed cap at an altitude, rising from <paramref name="maxFallSpeed"/> to 1100 km/h at 25000 m.</summary>
    public static float EvaluateDescentCap(float altitude, float maxFallSpeed) =>
        EvaluateDescentBand(altitude, descentBandCaps, maxFallSpeed);

    /// <summary>How much gravity a fall at this altitude is amplified by, from 1 below 500 m to 3 from 25000 m.</summary>
    public static float EvaluateDescentAccelerationMultiplier(float altitude) =>
        EvaluateDescentBand(altitude, descentBandMultipliers, 1f);

    /// <summary>
    /// One step of the dynamic descent for a rocket not firing its engine: the cap and gravity multiplier for
    /// the altitude, the multiplier actually used, and the vertical acceleration (logical m/s², up positive) to
    /// add on top of gravity. Rising rockets get no acceleration.
    /// </summary>
    public static RocketThrustController.DescentStep EvaluateDescentStep(float altitude, float verticalSpeed, float gravityDown, float maxFallSpeed, bool engineFiring)
    {
        var cap = EvaluateDescentCap(altitude, maxFallSpeed);
        var amplification = EvaluateDescentAccelerationMultiplier(altitude);
        var active = altitude > DynamicDescentAltitude && verticalSpeed < 0f && !engineFiring;
        var g = Math.Max(0f, gravityDown);
        if (!(verticalSpeed < 0f) || engineFiring || !(g > 0f))
        {
            return new(cap, 1f, active, 0f);
        }

        var fallSpeed = -verticalSpeed;
        var ramp = Maths.Smoothstep(Maths.Clamp01(fallSpeed / RocketThrustController.DescentAccelerationRampSpeed));
        var multiplier = 1f + (amplification - 1f) * ramp;
        if (cap < fallSpeed)
        {
            var braking = g + Math.Min(RocketThrustController.OverspeedCorrectionRate * (fallSpeed - cap), RocketThrustController.MaximumOverspeedBrakingGravity * g);
            return new(cap, multiplier, active, braking);
        }

        var taperStart = RocketThrustController.DescentCapTaperStart * cap;
        var s = cap == taperStart ? 0f : Maths.Smoothstep((fallSpeed - taperStart) / (cap - taperStart));
        var downward = multiplier * g * (1f - s) - g;
        return new(cap, multiplier, active, -downward);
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
}
