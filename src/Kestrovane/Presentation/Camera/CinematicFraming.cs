using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Timing;

namespace Kestrovane.Presentation;

/// <summary>
/// The classic follow's framing: the cinematic yaw toward sideways travel and pitch with the climb, and the
/// back-off that keeps a wide outline inside the view. The rules themselves are in <see cref="RocketFraming"/>;
/// the authored limits are read from the follow when used.
/// </summary>
internal sealed class CinematicFraming
{
    private readonly VerticalCameraFollow settings;
    private readonly Camera camera;
    private readonly FollowedRocket rocket;
    private readonly CameraLook look;
    private float yawVelocity;
    private float pitchVelocity;
    private float smoothedLateralSpeed;
    private float lateralSpeedSmoothingVelocity;
    private float edgeWeight = 1f;
    private float edgeWeightVelocity;
    private float distanceVelocity;

    public CinematicFraming(VerticalCameraFollow settings, Camera camera, FollowedRocket rocket, CameraLook look)
    {
        this.settings = settings;
        this.camera = camera;
        this.rocket = rocket;
        this.look = look;
    }

    /// <summary>The cinematic yaw in degrees.</summary>
    public float Yaw { get; private set; }

    /// <summary>The cinematic pitch in degrees.</summary>
    public float Pitch { get; private set; }

    /// <summary>How far the camera has backed off its offset: 1 … 2.</summary>
    public float DistanceScale { get; private set; } = 1f;

    /// <summary>
    /// One frame's angles and back-off, measured on the view as it was last placed. While the player looks
    /// around, or for 1.2 s after, the angles head back to zero.
    /// </summary>
    public void Update(VerticalCameraFollow.HorizontalEdgeState edgeState, float ascent, float upperFlight)
    {
        var dt = Time.DeltaTime;
        var velocity = rocket.Body!.Velocity;
        smoothedLateralSpeed = Maths.SmoothDamp(
            smoothedLateralSpeed, Vector3.Dot(look.Right, velocity), ref lateralSpeedSmoothingVelocity, 0.65f, dt);
        var sideYaw = RocketFraming.SideYaw(settings.maximumSideYaw, smoothedLateralSpeed);

        if (rocket.TryGetViewportSpan(camera, out var left, out var right, out _))
        {
            var distanceGoal = RocketFraming.FramingDistanceGoal(DistanceScale, left, right);
            DistanceScale = Maths.SmoothDamp(
                DistanceScale, distanceGoal, ref distanceVelocity, DistanceScale < distanceGoal ? 0.18f : 1f, dt);
            var weightGoal = 1f - RocketFraming.EdgeProximity(edgeState, left, right);
            edgeWeight = Maths.SmoothDamp(
                edgeWeight, weightGoal, ref edgeWeightVelocity, weightGoal < edgeWeight ? 0.18f : 0.9f, dt);
        }

        float yawGoal = 0f;
        float pitchGoal = 0f;
        if (look.IdleFor(1.2f, Time.UnscaledTime))
        {
            pitchGoal = RocketFraming.PitchGoal(upperFlight, velocity.Y, ascent, settings.maximumAscentPitch);
            yawGoal = RocketFraming.YawGoal(Yaw, sideYaw, edgeWeight);
        }

        var smoothTime = settings.cinematicAngleSmoothTime;
        var yawSmoothing = 0.4f + (smoothTime - 0.4f) * Maths.Clamp01(edgeWeight);
        Yaw = Maths.SmoothDampAngle(Yaw, yawGoal, ref yawVelocity, yawSmoothing, dt);
        Pitch = Maths.SmoothDampAngle(Pitch, pitchGoal, ref pitchVelocity, smoothTime, dt);
    }
}
