/*
 * Places the camera for one frame behind a smoothed anchor rather than behind the rocket itself.
 * FollowClassic first updates angles, edge carry, shake, field of view and launch framing, then
 * moves the anchor and derives a focus and a wanted camera position from it. PulledInDistance
 * shortens the line from the focus, the height is smoothed, and the transform is written. The
 * calls after that read or overwrite this transform, so their order matters: safe frame, terrain
 * floor, wreck view, then publishing. Most results are eased from the previous frame through
 * fields, so the method relies on running once per frame.
 */
using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Timing;
using Kestrovane.Gameplay.Rocket;

namespace Kestrovane.Presentation;

/// <summary>The classic follow: an offset camera with a dead-zone anchor, launch and ascent framing, pull-in and sway.</summary>
public sealed partial class VerticalCameraFollow
{
    private const int CameraHitCapacity = 64;

    /// <summary>
    /// Reused by each cast so that following allocates nothing per frame. Only the entries below
    /// the count returned by the latest cast are valid; the rest may be left from earlier ones.
    /// </summary>
    private readonly RaycastHit[] cameraHits = new RaycastHit[CameraHitCapacity];

    /// <summary>
    /// Takes the rocket's height and its depth along the view each frame, so the only gap that
    /// lasts between anchor and rocket is sideways. That gap is what lets the rocket drift off
    /// centre.
    /// </summary>
    private Vector3 horizontalFollowAnchor;
    private float horizontalFollowVelocity;
    private float edgeCorrectionVelocity;
    private Vector3 previousRenderedTargetPosition;
    private bool hasRenderedTargetPosition;
    private float edgeCarryWeight;
    private float edgeCarryVelocity;
    private bool edgeCarryEngaged;
    private HorizontalEdgeState horizontalEdgeState;

    private float smoothedCameraHeight;
    private float cameraHeightVelocity;

    private Vector3 polishedAim;
    private float ascentFraming;
    /// <summary>
    /// X is extra camera depth, Y how far the focus drops below the rocket, Z the camera's height
    /// change once that drop is cancelled out. The values are scaled by launchWeight where they are
    /// used.
    /// </summary>
    private Vector3 launchPresentation;
    private Vector3 launchPresentationVelocity;
    private bool launchPresentationInitialized;

    /// <summary>Whether the rocket is pinned against a side of the frame; read by tests and tools.</summary>
    internal HorizontalEdgeState EdgeState => horizontalEdgeState;

    internal float ShakeTimeRemaining => shakeTime;

    internal float ShakeAmplitude => shakeAmplitude;

    internal float ShakeDuration => shakeDuration;

    private static Quaternion PitchYaw(float pitch, float yaw) => Rotations.Euler(pitch, yaw, 0f);

    private void FollowClassic()
    {
        var camera = followCamera!;
        var rocket = target!;
        var body = targetBody!;
        var dt = Time.DeltaTime;
        var targetPosition = rocket.Position;
        var velocity = body.Velocity;

        // Look angles.
        UpdateFreeLook();
        var look = PitchYaw(currentPitch, currentYaw);
        var lookRight = Vector3.Transform(Vector3.UnitX, look);
        var lookForward = Vector3.Transform(Vector3.UnitZ, look);

        // Edge carry: while pinned and still moving outward, the anchor rides along with the rocket.
        var sideways = hasRenderedTargetPosition ? Vector3.Dot(lookRight, targetPosition - previousRenderedTargetPosition) : 0f;
        previousRenderedTargetPosition = targetPosition;
        hasRenderedTargetPosition = true;
        // The edge state read here is the one standing before this frame's KeepRocketInSafeFrame
        // call. Carry engages on an outward step and lets go only once sideways speed is under 3,
        // so in between it keeps its last value and does not flicker.
        if ((horizontalEdgeState == HorizontalEdgeState.Left && sideways < 0f)
            || (horizontalEdgeState == HorizontalEdgeState.Right && sideways > 0f))
        {
            edgeCarryEngaged = true;
        }
        else if (MathF.Abs(Vector3.Dot(lookRight, velocity)) < 3f)
        {
            edgeCarryEngaged = false;
        }

        // Carry fades in over about 0.12 s and out over 0.35 s. At a weight of 0.5, a sideways
        // step of 0.4 moves the anchor by 0.2; at full weight the anchor matches the rocket's
        // step.
        edgeCarryWeight = Maths.SmoothDamp(
            edgeCarryWeight, edgeCarryEngaged ? 1f : 0f, ref edgeCarryVelocity, edgeCarryEngaged ? 0.12f : 0.35f, dt);
        horizontalFollowAnchor += lookRight * (sideways * edgeCarryWeight);

        // Shake clock.
        shakeTime = MathF.Max(0f, shakeTime - dt);
        var shakeFraction = ShakeFraction(shakeTime, shakeDuration);

        // With no environment the altitude counts as 0, which means no upper-flight effects and,
        // if frameLaunchSite is set, full launch framing.
        var altitude = worldEnvironment?.CurrentAltitudeMeters ?? 0f;

        // Field of view widens with speed and in the upper flight.
        var blend = Maths.Clamp01(1f - MathF.Exp(-2f * dt));
        // Runs from 0 at 8,000 m to 1 at 20,000 m, and is 0.5 at 14,000 m.
        var upperFlight = Maths.Smoothstep((altitude - 8000f) / 12000f);
        var speedFraction = Maths.Clamp01(velocity.Length() / fullFovSpeed);
        var fov = camera.FieldOfView;
        camera.FieldOfView = fov + blend * (baseFieldOfView + speedFraction * maximumFovIncrease + 1.5f * upperFlight - fov);

        // Idle sway of the aim at speed.
        var time = Time.GameTime;
        var swayGoal = new Vector3(
            MathF.Sin(0.8f * time) * speedFraction * flightSway,
            0.5f * MathF.Sin(1.1f * time) * speedFraction * flightSway,
            0f);
        polishedAim += (swayGoal - polishedAim) * blend;

        // The phase comes from the time left, so both waves end at zero together with the clock.
        // Squaring the fraction makes the shake die away quickly: at a fraction of 0.5 only a
        // quarter of the amplitude remains.
        var shakeX = MathF.Sin(83f * shakeTime);
        var shakeY = MathF.Sin(107f * shakeTime);
        var shakeStrength = shakeAmplitude * shakeFraction * shakeFraction;

        var ascent = Maths.Clamp01(velocity.Y / 80f);
        UpdateCinematicAngle(ascent, upperFlight);

        // A full climb (80 units per second or more) raises the focus by 0.12 low down and by 0.12
        // + 0.28 = 0.4 in the upper flight. Falling counts as no ascent.
        var ascentGoal = 0.12f * ascent + upperFlight * (0.1f * ascent + 0.18f);
        ascentFraming += (ascentGoal - ascentFraming) * Maths.Clamp01(1f - MathF.Exp(-4f * dt));

        // Launch-site composition near the ground.
        var launchWeight = frameLaunchSite ? 1f - Maths.Smoothstep((altitude - 10f) / 90f) : 0f;
        var rise = Maths.Smoothstep(altitude / 10f);
        var settle = Maths.Smoothstep((altitude - 10f) / 15f);
        // The focus drop is 2 on the ground, 7.5 at 10 m and 2 again from 25 m, while launchWeight
        // holds at 1 up to 10 m and fades to 0 by 100 m.
        var launchGoal = new Vector3(10f, 2f + 5.5f * rise * (1f - settle), -3.5f * rise);
        // The first frame takes the goal as it is, so the view does not glide in from zero.
        if (!launchPresentationInitialized)
        {
            launchPresentation = launchGoal;
            launchPresentationInitialized = true;
        }
        else
        {
            launchPresentation = Maths.SmoothDamp(launchPresentation, launchGoal, ref launchPresentationVelocity, 0.35f, dt);
        }

        // Anchor at the rocket's depth and height.
        var flatForward = FlightVectors.SafeNormalize(new Vector3(lookForward.X, 0f, lookForward.Z));
        // Removes the gap along the level view direction and leaves the sideways one, which
        // belongs to edge carry and the dead zone.
        horizontalFollowAnchor += flatForward * Vector3.Dot(flatForward, targetPosition - horizontalFollowAnchor);
        horizontalFollowAnchor.Y = targetPosition.Y;

        // While the rocket is held at a side, the dead zone would pull the anchor back towards it
        // and work against the edge handling, so it runs only in the free state.
        if (horizontalEdgeState == HorizontalEdgeState.Free)
        {
            FollowDeadZone(camera, lookRight, targetPosition, dt);
        }

        // Focus and desired position.
        var focus = targetPosition + focusOffset + Vector3.UnitY * (ascentFraming - launchWeight * launchPresentation.Y);
        // The same point moved sideways to the anchor. The camera is positioned and aimed from
        // this one, while the pull-in line starts at the rocket's own focus.
        var anchoredFocus = focus + (horizontalFollowAnchor - targetPosition);
        var baseDepth = MathF.Max(MathF.Abs(initialTargetOffset.Z), 0.1f);
        var w = Maths.Clamp01(launchWeight);
        // Mixes the reciprocals of the two depths, so the rocket's apparent size changes evenly
        // with the weight. With a base depth of 9 and X at 10, the ends are 10 and 20; at half
        // weight the depth is 13.33, not 15, giving an extra depth of 4.33.
        var extraDepth = 1f / ((1f - w) / (baseDepth + 1f) + w / (baseDepth + 1f + launchPresentation.X)) - baseDepth;
        var offset = initialTargetOffset
            + Vector3.UnitY * (launchWeight * (launchPresentation.Y + launchPresentation.Z))
            - Vector3.UnitZ * extraDepth;
        var desired = DesiredPosition(anchoredFocus, look, offset);

        // Pull in in front of anything between the focus and the camera.
        var toCamera = desired - focus;
        var distance = toCamera.Length();
        var direction = FlightVectors.SafeNormalize(toCamera);
        distance = PulledInDistance(focus, direction, distance);

        // Free-look speeds are cleared as well, or the smoothing would carry the angles straight
        // back. The restored view uses its full distance, without a new cast.
        if (distance < minimumOrbitDistance)
        {
            // Too close to look from here: back to the last angles that were clear.
            targetYaw = currentYaw = lastSafeYaw;
            targetPitch = currentPitch = lastSafePitch;
            yawVelocity = 0f;
            pitchVelocity = 0f;
            look = PitchYaw(currentPitch, currentYaw);
            desired = DesiredPosition(anchoredFocus, look, offset);
            toCamera = desired - focus;
            distance = toCamera.Length();
        }
        else
        {
            lastSafeYaw = currentYaw;
            lastSafePitch = currentPitch;
        }

        direction = FlightVectors.SafeNormalize(toCamera);

        var heightGoal = focus.Y + distance * direction.Y;
        if (dt > 0f)
        {
            smoothedCameraHeight = Maths.SmoothDamp(
                smoothedCameraHeight, heightGoal, ref cameraHeightVelocity, 0.055f + 0.045f * Maths.Clamp01(upperFlight), dt);
            // Bounds the lag: however fast the rocket climbs, the smoothed height stays within 0.4
            // of the goal.
            smoothedCameraHeight = Maths.Clamp(smoothedCameraHeight, heightGoal - 0.4f, heightGoal + 0.4f);
        }
        else
        {
            smoothedCameraHeight = heightGoal;
            cameraHeightVelocity = 0f;
        }

        // Place and aim.
        var position = new Vector3(focus.X + distance * direction.X, smoothedCameraHeight, focus.Z + distance * direction.Z);
        var aim = new Vector3(polishedAim.X + shakeX * shakeStrength, polishedAim.Y + shakeY * shakeStrength, polishedAim.Z);
        var lookPoint = anchoredFocus + Vector3.Transform(aim, look);
        var cinematic = PitchYaw(cinematicPitch, cinematicYaw);
        // The cinematic turn is multiplied on the right, so it acts in the camera's own axes after
        // the aim.
        Transform.SetPositionAndRotation(position, Rotations.LookRotation(lookPoint - position, Vector3.UnitY) * cinematic);

        KeepRocketInSafeFrame();
        ApplyTerrainFloor(lookPoint, cinematic);
        KeepWreckInSight();

        // Spawning and culling test against the view as finally placed this frame.
        flightProjection?.Publish(camera, Transform.Position, Transform.Rotation);
    }

    private Vector3 DesiredPosition(Vector3 anchoredFocus, Quaternion look, Vector3 offset)
    {
        // The offset is scaled and turned before the height limit is applied, so a steep look
        // angle cannot take the wanted position below minimumCameraHeight.
        var desired = anchoredFocus + Vector3.Transform(offset * framingDistanceScale, look);
        desired.Y = MathF.Max(desired.Y, minimumCameraHeight);
        return desired;
    }

    /// <summary>The anchor moves sideways only when the rocket leaves the dead zone around it, faster the farther out.</summary>
    private void FollowDeadZone(Engine.Rendering.Camera camera, Vector3 lookRight, Vector3 targetPosition, float dt)
    {
        var anchorLateral = Vector3.Dot(lookRight, horizontalFollowAnchor);
        var targetLateral = Vector3.Dot(lookRight, targetPosition);
        // Half the view's width at the target's depth, which keeps the dead zone a fixed share of
        // the screen when the field of view or framing distance changes.
        var halfWidth = camera.Aspect * MathF.Tan(camera.FieldOfView * 0.5f * Rotations.DegToRad)
            * MathF.Abs(targetDepthOffset) * framingDistanceScale;
        var deadZone = 0.24f * halfWidth;
        // Inside the zone this gives back the anchor's own position. With a half width of 10 the
        // zone is 2.4, so a rocket 4 to the right of the anchor sets a goal 1.6 to the right.
        var goal = targetLateral - Maths.Clamp(targetLateral - anchorLateral, -deadZone, deadZone);
        float lateral;
        if (dt > 0f)
        {
            // Smoothing shortens from 0.32 s at the zone's edge to 0.16 s at half the half width.
            var smoothTime = 0.32f - 0.16f * Maths.InverseLerp(deadZone, 0.5f * halfWidth, MathF.Abs(targetLateral - anchorLateral));
            lateral = Maths.SmoothDamp(anchorLateral, goal, ref horizontalFollowVelocity, smoothTime, 40f, dt);
        }
        else
        {
            lateral = goal;
        }

        horizontalFollowAnchor += lookRight * (lateral - anchorLateral);
    }

    /// <summary>The camera distance after stopping 0.1 short of the first hit that is not the rocket itself.</summary>
    private float PulledInDistance(Vector3 focus, Vector3 direction, float distance)
    {
        if (!(distance > FlightVectors.MinimumDirectionLength))
        {
            return distance;
        }

        var count = CastCameraSphere(focus, direction, distance);
        var rocket = target!;
        for (var i = 0; i < count; i++)
        {
            var hit = cameraHits[i];
            var collider = hit.Collider;
            if (collider is null || collider.AttachedRigidbody == targetBody || collider.Transform.IsChildOf(rocket))
            {
                continue;
            }

            // Takes the minimum over the hits because their order is not relied on. A hit at 5
            // gives 4.9, and one nearer than 0.2 gives 0.1, so the distance cannot reach zero or
            // turn negative here.
            distance = MathF.Min(distance, MathF.Max(hit.Distance - 0.1f, 0.1f));
        }

        return distance;
    }

    /// <summary>
    /// Sweeps a sphere rather than a ray, so the camera keeps room around itself. Triggers are
    /// ignored, and hits beyond the buffer's capacity are not reported.
    /// </summary>
    private int CastCameraSphere(Vector3 origin, Vector3 direction, float distance) =>
        PhysicsQuery.SphereCastNonAlloc(
            origin, cameraCollisionRadius, direction, cameraHits, distance, PhysicsSettings.AllLayers, QueryTriggerInteraction.Ignore);

    /// <summary>Keeps the camera at least 3 units over the generated terrain, re-aiming at the same point.</summary>
    private void ApplyTerrainFloor(Vector3 lookPoint, Quaternion cinematic)
    {
        if (visualWorld is null)
        {
            return;
        }

        var position = Transform.Position;
        if (!visualWorld.TryGetCameraFloor(position, out var floor))
        {
            return;
        }

        var raised = RocketFraming.TerrainFloorHeight(position.Y, floor);
        if (!(raised > position.Y))
        {
            return;
        }

        // Stored back so that next frame's smoothing starts from the height actually shown.
        smoothedCameraHeight = raised;
        position.Y = raised;
        Transform.SetPositionAndRotation(position, Rotations.LookRotation(lookPoint - position, Vector3.UnitY) * cinematic);
    }
}
