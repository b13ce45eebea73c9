/*
 * Measures the rocket's drawn outline as a span of viewport x and steers the framing with it. The
 * outline is measured twice per frame: UpdateCinematicAngle reads it before the camera is placed
 * to set back-off and cinematic angles, and KeepRocketInSafeFrame reads it afterwards to choose
 * the edge state and correct the placed camera. Both work through fields that the follow reads, so
 * a correction made late in one frame also shapes the next. When the outline cannot be measured,
 * the values depending on it are held.
 */
using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Presentation;

/// <summary>Keeps the drawn rocket inside the frame and adds the cinematic yaw, pitch and back-off.</summary>
public sealed partial class VerticalCameraFollow
{
    /// <summary>
    /// Degrees, applied after the aim rotation: it turns the picture but does not move the camera
    /// around the rocket.
    /// </summary>
    private float cinematicYaw;
    private float cinematicPitch;
    private float cinematicYawVelocity;
    private float cinematicPitchVelocity;
    private float smoothedLateralSpeed;
    private float lateralSpeedSmoothingVelocity;
    /// <summary>
    /// Share of the side yaw allowed, 1 with the outline clear of the edges and toward 0 close to
    /// one. It starts at 1 so the first frames are not treated as crowded.
    /// </summary>
    private float cinematicEdgeWeight = 1f;
    private float cinematicEdgeVelocity;
    /// <summary>
    /// Multiplier on the camera offset, driven toward goals between 1 and 2. The dead zone is
    /// scaled by it too.
    /// </summary>
    private float framingDistanceScale = 1f;
    private float framingDistanceVelocity;

    internal float FramingDistanceScale => framingDistanceScale;

    internal float CinematicYaw => cinematicYaw;

    internal float CinematicPitch => cinematicPitch;

    /// <summary>
    /// Computed from the current angles on each read, because the follow may reset them to the last
    /// clear ones in mid-frame.
    /// </summary>
    private Vector3 LookRight => Vector3.Transform(Vector3.UnitX, PitchYaw(currentPitch, currentYaw));

    /// <summary>The rocket's drawn outline in the follow camera's viewport: left and right x and the nearest depth.</summary>
    private bool TryGetRocketViewportBounds(out float left, out float right, out float depth)
    {
        // Infinities let the first projected corner replace all three values without a special
        // case.
        left = float.PositiveInfinity;
        right = float.NegativeInfinity;
        depth = float.PositiveInfinity;
        var camera = followCamera!;
        // The camera's matrices once per measurement rather than once per corner.
        var toView = camera.WorldToCameraMatrix;
        var projection = camera.ProjectionMatrix;
        var folded = false;
        foreach (var renderer in rocketRenderers)
        {
            if (!renderer.IsAlive() || !renderer.Enabled || !renderer.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            // One corner at or behind the camera spoils the entire measurement, since its
            // projected x would be meaningless; the values written so far must not be used.
            if (!IncludeProjectedBounds(renderer.Bounds, toView, projection, ref left, ref right, ref depth))
            {
                return false;
            }

            folded = true;
        }

        if (folded)
        {
            return true;
        }

        // Used if no renderer is being drawn. The box is enlarged by 0.8 to allow for visuals
        // reaching beyond the collider.
        if (rocketCollider.IsAlive())
        {
            var box = rocketCollider.Bounds;
            box.Expand(0.8f);
            return IncludeProjectedBounds(box, toView, projection, ref left, ref right, ref depth);
        }

        return false;
    }

    /// <summary>Folds the box's eight corners into the span, as the camera's viewport projection places them; fails on a corner at or behind the camera.</summary>
    private static bool IncludeProjectedBounds(
        Bounds box, Matrix4x4 toView, Matrix4x4 projection, ref float left, ref float right, ref float depth)
    {
        for (var corner = 0; corner < 8; corner++)
        {
            var view = Vector3.Transform(FlightVectors.Corner(box, corner), toView);
            var clip = Vector4.Transform(new Vector4(view, 1f), projection);
            // View space looks down negative Z, so the sign is turned to get a positive distance
            // in front of the camera. The negated test below also rejects NaN.
            var cornerDepth = -view.Z;
            if (!(cornerDepth > 0f))
            {
                return false;
            }

            // Maps -1 … 1 after the perspective divide to 0 … 1: a quotient of -0.6 gives 0.2, the
            // threshold at which the left edge pins.
            var x = (clip.X / clip.W + 1f) * 0.5f;
            left = MathF.Min(left, x);
            right = MathF.Max(right, x);
            depth = MathF.Min(depth, cornerDepth);
        }

        return true;
    }

    private void UpdateHorizontalEdgeState(float left, float right) =>
        horizontalEdgeState = RocketFraming.NextEdgeState(horizontalEdgeState, left, right);

    /// <summary>Pushes the anchor and camera sideways while the rocket is pinned, until its outline settles off the edge.</summary>
    private void KeepRocketInSafeFrame()
    {
        // Without a measurement the edge state stays as it was, so a pinned rocket remains pinned.
        if (!TryGetRocketViewportBounds(out var left, out var right, out var depth))
        {
            return;
        }

        var previous = horizontalEdgeState;
        UpdateHorizontalEdgeState(left, right);
        if (horizontalEdgeState == HorizontalEdgeState.Free)
        {
            if (previous != HorizontalEdgeState.Free)
            {
                // Hands the correction's speed to the dead-zone follow, which takes over next
                // frame; starting it from an older speed would show as a jerk.
                horizontalFollowVelocity = edgeCorrectionVelocity;
            }

            return;
        }

        if (horizontalEdgeState != previous)
        {
            // A fresh pin or a change of side starts from rest, because the stored speed belongs
            // to an earlier correction, perhaps in the opposite direction.
            edgeCorrectionVelocity = 0f;
        }

        var camera = followCamera!;
        var lookRight = LookRight;
        var (error, smoothTime, maxSpeed) = RocketFraming.EdgeCorrection(
            horizontalEdgeState, left, right, Vector3.Dot(lookRight, targetBody!.Velocity));
        var lateral = Vector3.Dot(lookRight, horizontalFollowAnchor);
        // Turns the viewport error into world units using the full view width at the outline's
        // nearest depth. At depth 20, a 90 degree field of view and aspect 0.5 that width is 20,
        // so a left edge at 0.13 (error -0.10) asks for 2 units to the left, which moves the
        // rocket right on screen.
        var goal = lateral + depth * 2f * MathF.Tan(camera.FieldOfView * 0.5f * Rotations.DegToRad) * camera.Aspect * error;
        var moved = Maths.SmoothDamp(lateral, goal, ref edgeCorrectionVelocity, smoothTime, maxSpeed, Time.DeltaTime) - lateral;
        horizontalFollowAnchor += lookRight * moved;
        // Anchor and camera take the same step, so the next frame's desired position agrees with
        // the shifted camera rather than pulling it back.
        Transform.Position += lookRight * moved;
    }

    private void UpdateCinematicAngle(float ascent, float upperFlight)
    {
        var dt = Time.DeltaTime;
        var velocity = targetBody!.Velocity;
        // Damping the lateral speed over 0.65 keeps short steering taps from swinging the view.
        smoothedLateralSpeed = Maths.SmoothDamp(
            smoothedLateralSpeed, Vector3.Dot(LookRight, velocity), ref lateralSpeedSmoothingVelocity, 0.65f, dt);
        var sideYaw = RocketFraming.SideYaw(maximumSideYaw, smoothedLateralSpeed);

        if (TryGetRocketViewportBounds(out var left, out var right, out _))
        {
            // The measured span already includes the current back-off, so the goal scales from it:
            // scale 1 with a span of 0.65 gives 0.65 / 0.52 = 1.25.
            var distanceGoal = RocketFraming.FramingDistanceGoal(framingDistanceScale, left, right);
            // Backs off quickly (0.18) before the rocket outgrows the frame and returns slowly
            // (1), so the distance does not pump. The edge weight below likewise drops fast and
            // recovers slowly.
            framingDistanceScale = Maths.SmoothDamp(
                framingDistanceScale, distanceGoal, ref framingDistanceVelocity, framingDistanceScale < distanceGoal ? 0.18f : 1f, dt);
            var weightGoal = 1f - RocketFraming.EdgeProximity(horizontalEdgeState, left, right);
            cinematicEdgeWeight = Maths.SmoothDamp(
                cinematicEdgeWeight, weightGoal, ref cinematicEdgeVelocity, weightGoal < cinematicEdgeWeight ? 0.18f : 0.9f, dt);
        }

        float yawGoal = 0f;
        float pitchGoal = 0f;
        // The player's look has priority: during it and for 1.2 s of unscaled time afterwards both
        // goals stay 0, and the angles ease to centre.
        if (!lookInputActive && Time.UnscaledTime - lastLookInputTime >= 1.2f)
        {
            pitchGoal = RocketFraming.PitchGoal(upperFlight, velocity.Y, ascent, maximumAscentPitch);
            yawGoal = RocketFraming.YawGoal(cinematicYaw, sideYaw, cinematicEdgeWeight);
        }

        // Near an edge the yaw reacts with a time of 0.4, and with full edge room it takes the
        // configured cinematic time.
        var yawSmoothing = 0.4f + (cinematicAngleSmoothTime - 0.4f) * Maths.Clamp01(cinematicEdgeWeight);
        cinematicYaw = Maths.SmoothDampAngle(cinematicYaw, yawGoal, ref cinematicYawVelocity, yawSmoothing, dt);
        cinematicPitch = Maths.SmoothDampAngle(cinematicPitch, pitchGoal, ref cinematicPitchVelocity, cinematicAngleSmoothTime, dt);
    }
}
