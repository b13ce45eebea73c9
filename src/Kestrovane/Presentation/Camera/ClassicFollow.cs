using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Gameplay.Rocket;
using EdgeState = Kestrovane.Presentation.VerticalCameraFollow.HorizontalEdgeState;

namespace Kestrovane.Presentation;

/// <summary>
/// The classic follow: an offset camera with a dead-zone anchor, launch and ascent framing, free look,
/// pull-in, sway and the edge pin that keeps the drawn rocket in frame. It places the camera it is given;
/// the authored settings are read from the follow when used, so a change applies at once.
/// </summary>
internal sealed class ClassicFollow
{
    private const int HitCapacity = 64;

    private readonly VerticalCameraFollow settings;
    private readonly Transform view;
    private readonly Camera camera;
    private readonly IFlightAltitudeSource? altitudeSource;
    private readonly FollowedRocket rocket;
    private readonly CameraLook look;
    private readonly CameraShake shake;
    private readonly CinematicFraming framing;
    private readonly RaycastHit[] hits = new RaycastHit[HitCapacity];
    private readonly float baseFieldOfView;

    private float targetDepthOffset;
    private Vector3 focusOffset;
    private Vector3 initialTargetOffset;

    private Vector3 anchor;
    private float anchorVelocity;
    private float edgeCorrectionVelocity;
    private Vector3 previousTargetPosition;
    private bool hasPreviousTargetPosition;
    private float edgeCarryWeight;
    private float edgeCarryVelocity;
    private bool edgeCarryEngaged;

    private float smoothedHeight;
    private float heightVelocity;

    private Vector3 polishedAim;
    private float ascentFraming;
    private Vector3 launchPresentation;
    private Vector3 launchPresentationVelocity;
    private bool launchPresentationInitialized;

    /// <summary>Takes the camera's field of view and height as they are now as its base.</summary>
    public ClassicFollow(
        VerticalCameraFollow settings,
        Camera camera,
        IFlightAltitudeSource? altitudeSource,
        FollowedRocket rocket,
        CameraLook look,
        CameraShake shake)
    {
        this.settings = settings;
        this.camera = camera;
        this.altitudeSource = altitudeSource;
        this.rocket = rocket;
        this.look = look;
        this.shake = shake;
        view = camera.Transform;
        framing = new CinematicFraming(settings, camera, rocket, look);
        baseFieldOfView = camera.FieldOfView;
        smoothedHeight = view.Position.Y;
    }

    /// <summary>Whether the rocket is pinned against a side of the frame.</summary>
    public EdgeState EdgeState { get; private set; }

    public CinematicFraming Framing => framing;

    /// <summary>Measures the authored offset from the rocket's start: the camera's depth and its view's downward look.</summary>
    public void Anchor(Transform target, float cameraDepth, Quaternion cameraRotation)
    {
        anchor = target.Position;
        targetDepthOffset = cameraDepth - target.Position.Z;
        var forward = Vector3.Transform(Vector3.UnitZ, cameraRotation);
        var aimHeight = settings.verticalOffset + forward.Y * MathF.Abs(targetDepthOffset);
        focusOffset = new Vector3(0f, aimHeight, 0f);
        initialTargetOffset = new Vector3(0f, settings.verticalOffset - aimHeight, targetDepthOffset);
    }

    /// <summary>Places the camera for this frame; <paramref name="target"/> and the rocket's body must be alive.</summary>
    public void Follow(Transform target, ICameraFloorSource? floorSource)
    {
        var body = rocket.Body!;
        var dt = Time.DeltaTime;
        var targetPosition = target.Position;
        var velocity = body.Velocity;

        // Look angles.
        UpdateFreeLook();
        var lookRotation = look.Rotation;
        var lookRight = Vector3.Transform(Vector3.UnitX, lookRotation);
        var lookForward = Vector3.Transform(Vector3.UnitZ, lookRotation);

        // Edge carry: while pinned and still moving outward, the anchor rides along with the rocket.
        var sideways = hasPreviousTargetPosition ? Vector3.Dot(lookRight, targetPosition - previousTargetPosition) : 0f;
        previousTargetPosition = targetPosition;
        hasPreviousTargetPosition = true;
        if ((EdgeState == EdgeState.Left && sideways < 0f) || (EdgeState == EdgeState.Right && sideways > 0f))
        {
            edgeCarryEngaged = true;
        }
        else if (MathF.Abs(Vector3.Dot(lookRight, velocity)) < 3f)
        {
            edgeCarryEngaged = false;
        }

        edgeCarryWeight = Maths.SmoothDamp(
            edgeCarryWeight, edgeCarryEngaged ? 1f : 0f, ref edgeCarryVelocity, edgeCarryEngaged ? 0.12f : 0.35f, dt);
        anchor += lookRight * (sideways * edgeCarryWeight);

        var shakeOffset = shake.Advance(dt);

        var altitude = altitudeSource?.CurrentAltitudeMeters ?? 0f;

        // Field of view widens with speed and in the upper flight.
        var blend = Maths.Clamp01(1f - MathF.Exp(-2f * dt));
        var upperFlight = Maths.Smoothstep((altitude - 8000f) / 12000f);
        var speedFraction = Maths.Clamp01(velocity.Length() / settings.fullFovSpeed);
        var fov = camera.FieldOfView;
        camera.FieldOfView = fov + blend * (baseFieldOfView + speedFraction * settings.maximumFovIncrease + 1.5f * upperFlight - fov);

        // Idle sway of the aim at speed.
        var time = Time.GameTime;
        var sway = settings.flightSway;
        var swayGoal = new Vector3(
            MathF.Sin(0.8f * time) * speedFraction * sway,
            0.5f * MathF.Sin(1.1f * time) * speedFraction * sway,
            0f);
        polishedAim += (swayGoal - polishedAim) * blend;

        var ascent = Maths.Clamp01(velocity.Y / 80f);
        framing.Update(EdgeState, ascent, upperFlight);

        var ascentGoal = 0.12f * ascent + upperFlight * (0.1f * ascent + 0.18f);
        ascentFraming += (ascentGoal - ascentFraming) * Maths.Clamp01(1f - MathF.Exp(-4f * dt));

        // Launch-site composition near the ground.
        var launchWeight = settings.frameLaunchSite ? 1f - Maths.Smoothstep((altitude - 10f) / 90f) : 0f;
        var rise = Maths.Smoothstep(altitude / 10f);
        var settle = Maths.Smoothstep((altitude - 10f) / 15f);
        var launchGoal = new Vector3(10f, 2f + 5.5f * rise * (1f - settle), -3.5f * rise);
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
        anchor += flatForward * Vector3.Dot(flatForward, targetPosition - anchor);
        anchor.Y = targetPosition.Y;

        if (EdgeState == EdgeState.Free)
        {
            FollowDeadZone(lookRight, targetPosition, dt);
        }

        // Focus and desired position.
        var focus = targetPosition + focusOffset + Vector3.UnitY * (ascentFraming - launchWeight * launchPresentation.Y);
        var anchoredFocus = focus + (anchor - targetPosition);
        var baseDepth = MathF.Max(MathF.Abs(initialTargetOffset.Z), 0.1f);
        var w = Maths.Clamp01(launchWeight);
        var extraDepth = 1f / ((1f - w) / (baseDepth + 1f) + w / (baseDepth + 1f + launchPresentation.X)) - baseDepth;
        var offset = initialTargetOffset
            + Vector3.UnitY * (launchWeight * (launchPresentation.Y + launchPresentation.Z))
            - Vector3.UnitZ * extraDepth;
        var desired = DesiredPosition(anchoredFocus, lookRotation, offset);

        // Pull in in front of anything between the focus and the camera.
        var toCamera = desired - focus;
        var distance = toCamera.Length();
        var direction = FlightVectors.SafeNormalize(toCamera);
        distance = PulledInDistance(target, focus, direction, distance);

        if (distance < settings.minimumOrbitDistance)
        {
            // Too close to look from here: back to the last angles that were clear.
            look.RevertToSafe();
            lookRotation = look.Rotation;
            desired = DesiredPosition(anchoredFocus, lookRotation, offset);
            toCamera = desired - focus;
            distance = toCamera.Length();
        }
        else
        {
            look.MarkSafe();
        }

        direction = FlightVectors.SafeNormalize(toCamera);

        var heightGoal = focus.Y + distance * direction.Y;
        if (dt > 0f)
        {
            smoothedHeight = Maths.SmoothDamp(
                smoothedHeight, heightGoal, ref heightVelocity, 0.055f + 0.045f * Maths.Clamp01(upperFlight), dt);
            smoothedHeight = Maths.Clamp(smoothedHeight, heightGoal - 0.4f, heightGoal + 0.4f);
        }
        else
        {
            smoothedHeight = heightGoal;
            heightVelocity = 0f;
        }

        // Place and aim.
        var position = new Vector3(focus.X + distance * direction.X, smoothedHeight, focus.Z + distance * direction.Z);
        var aim = new Vector3(polishedAim.X + shakeOffset.X, polishedAim.Y + shakeOffset.Y, polishedAim.Z);
        var lookPoint = anchoredFocus + Vector3.Transform(aim, lookRotation);
        var cinematic = Rotations.Euler(framing.Pitch, framing.Yaw, 0f);
        view.SetPositionAndRotation(position, Rotations.LookRotation(lookPoint - position, Vector3.UnitY) * cinematic);

        KeepRocketInSafeFrame();
        ApplyTerrainFloor(floorSource, lookPoint, cinematic);
    }

    /// <summary>The free look's angles, on unscaled time so they settle while paused.</summary>
    private void UpdateFreeLook()
    {
        var dt = Time.UnscaledDeltaTime;
        if (!settings.allowFreeLook)
        {
            look.ClearGoal();
        }
        else if (settings.returnToForward && look.IdleFor(settings.returnDelay, Time.UnscaledTime))
        {
            look.ReturnGoal(settings.returnSpeed * dt);
        }

        look.SmoothFreeLook(settings.lookSmoothTime, settings.minimumPitch, settings.maximumPitch, dt);
    }

    private Vector3 DesiredPosition(Vector3 anchoredFocus, Quaternion lookRotation, Vector3 offset)
    {
        var desired = anchoredFocus + Vector3.Transform(offset * framing.DistanceScale, lookRotation);
        desired.Y = MathF.Max(desired.Y, settings.minimumCameraHeight);
        return desired;
    }

    /// <summary>The anchor moves sideways only when the rocket leaves the dead zone around it, faster the farther out.</summary>
    private void FollowDeadZone(Vector3 lookRight, Vector3 targetPosition, float dt)
    {
        var anchorLateral = Vector3.Dot(lookRight, anchor);
        var targetLateral = Vector3.Dot(lookRight, targetPosition);
        var halfWidth = camera.Aspect * MathF.Tan(camera.FieldOfView * 0.5f * Rotations.DegToRad)
            * MathF.Abs(targetDepthOffset) * framing.DistanceScale;
        var deadZone = 0.24f * halfWidth;
        var goal = targetLateral - Maths.Clamp(targetLateral - anchorLateral, -deadZone, deadZone);
        float lateral;
        if (dt > 0f)
        {
            var smoothTime = 0.32f - 0.16f * Maths.InverseLerp(deadZone, 0.5f * halfWidth, MathF.Abs(targetLateral - anchorLateral));
            lateral = Maths.SmoothDamp(anchorLateral, goal, ref anchorVelocity, smoothTime, 40f, dt);
        }
        else
        {
            lateral = goal;
        }

        anchor += lookRight * (lateral - anchorLateral);
    }

    /// <summary>The camera distance after stopping 0.1 short of the first hit that is not the rocket itself.</summary>
    private float PulledInDistance(Transform target, Vector3 focus, Vector3 direction, float distance)
    {
        if (!(distance > FlightVectors.MinimumDirectionLength))
        {
            return distance;
        }

        var count = PhysicsQuery.SphereCastNonAlloc(
            focus, settings.cameraCollisionRadius, direction, hits, distance, PhysicsSettings.AllLayers, QueryTriggerInteraction.Ignore);
        for (var i = 0; i < count; i++)
        {
            var hit = hits[i];
            var collider = hit.Collider;
            if (collider is null || collider.AttachedRigidbody == rocket.Body || collider.Transform.IsChildOf(target))
            {
                continue;
            }

            distance = MathF.Min(distance, MathF.Max(hit.Distance - 0.1f, 0.1f));
        }

        return distance;
    }

    /// <summary>Pushes the anchor and camera sideways while the rocket is pinned, until its outline settles off the edge.</summary>
    private void KeepRocketInSafeFrame()
    {
        if (!rocket.TryGetViewportSpan(camera, out var left, out var right, out var depth))
        {
            return;
        }

        var previous = EdgeState;
        EdgeState = RocketFraming.NextEdgeState(EdgeState, left, right);
        if (EdgeState == EdgeState.Free)
        {
            if (previous != EdgeState.Free)
            {
                anchorVelocity = edgeCorrectionVelocity;
            }

            return;
        }

        if (EdgeState != previous)
        {
            edgeCorrectionVelocity = 0f;
        }

        var lookRight = look.Right;
        var (error, smoothTime, maxSpeed) = RocketFraming.EdgeCorrection(
            EdgeState, left, right, Vector3.Dot(lookRight, rocket.Body!.Velocity));
        var lateral = Vector3.Dot(lookRight, anchor);
        var goal = lateral + depth * 2f * MathF.Tan(camera.FieldOfView * 0.5f * Rotations.DegToRad) * camera.Aspect * error;
        var moved = Maths.SmoothDamp(lateral, goal, ref edgeCorrectionVelocity, smoothTime, maxSpeed, Time.DeltaTime) - lateral;
        anchor += lookRight * moved;
        view.Position += lookRight * moved;
    }

    /// <summary>Keeps the camera at least 3 units over the generated terrain, re-aiming at the same point.</summary>
    private void ApplyTerrainFloor(ICameraFloorSource? floorSource, Vector3 lookPoint, Quaternion cinematic)
    {
        if (floorSource is null)
        {
            return;
        }

        var position = view.Position;
        if (!floorSource.TryGetCameraFloor(position, out var floor))
        {
            return;
        }

        var raised = RocketFraming.TerrainFloorHeight(position.Y, floor);
        if (!(raised > position.Y))
        {
            return;
        }

        smoothedHeight = raised;
        position.Y = raised;
        view.SetPositionAndRotation(position, Rotations.LookRotation(lookPoint - position, Vector3.UnitY) * cinematic);
    }
}
