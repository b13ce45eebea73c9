using System.Numerics;
using Kestrovane.Engine.Physics;

namespace Kestrovane.Gameplay.Rocket;

/// <summary>
/// The axis the rocket banks about (its forward axis at start-up) and the upright it banks from: measures the bank
/// in degrees (positive right) and applies the torque that brings the rate about the axis (rad/s) to a target.
/// </summary>
internal sealed class BankAxis
{
    private const float RadiansToDegrees = 57.29578f;

    private Vector3 upright;

    /// <summary>Unit world axis; zero until <see cref="Set"/>.</summary>
    public Vector3 Axis { get; private set; }

    /// <summary>Takes the rocket's forward as the axis and world up, seen along it, as upright (its own up when world up lies near the axis).</summary>
    public void Set(Vector3 forward, Vector3 up)
    {
        Axis = FlightVectors.SafeNormalize(forward);
        var projected = FlightVectors.ProjectOnPlane(Vector3.UnitY, Axis);
        upright = projected.Length() < MathF.Sqrt(0.5f) ? FlightVectors.SafeNormalize(up) : FlightVectors.SafeNormalize(projected);
    }

    /// <summary>The bank of a rocket whose up is <paramref name="up"/>, degrees; 0 when its up lies along the axis.</summary>
    public float MeasureDegrees(Vector3 up)
    {
        var projected = FlightVectors.ProjectOnPlane(up, Axis);
        if (projected.LengthSquared() < 1e-12f || upright == Vector3.Zero)
        {
            return 0f;
        }

        var signed = MathF.Atan2(Vector3.Dot(Vector3.Cross(upright, projected), Axis), Vector3.Dot(upright, projected));
        return -signed * RadiansToDegrees;
    }

    /// <summary>The body's spin about the axis, rad/s.</summary>
    public float Rate(Rigidbody body) => Vector3.Dot(body.AngularVelocity, Axis);

    /// <summary>The torque that takes the rate about the axis from <paramref name="rate"/> to <paramref name="target"/> in one step, through the body's drag.</summary>
    public void ApplyRate(Rigidbody body, float target, float rate, float deltaTime)
    {
        var principal = body.Rotation * body.InertiaTensorRotation;
        var local = Vector3.Transform(Axis, Quaternion.Inverse(principal));
        var moments = body.InertiaTensor;
        var k = 0f;
        k += moments.X > 0f ? local.X * local.X / moments.X : 0f;
        k += moments.Y > 0f ? local.Y * local.Y / moments.Y : 0f;
        k += moments.Z > 0f ? local.Z * local.Z / moments.Z : 0f;
        if (!(k > 0f))
        {
            return;
        }

        var undamped = target / MathF.Max(0.01f, 1f - deltaTime * body.AngularDrag);
        body.AddTorque(Axis * ((undamped - rate) / deltaTime / k), ForceMode.Force);
    }
}
