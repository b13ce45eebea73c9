using System.Numerics;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Gameplay.Obstacles;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Presentation.UI;
using Kestrovane.Progression.Settings;

namespace Kestrovane.Presentation;

/// <summary>
/// The flight scene's camera: follows the climbing rocket and publishes the gameplay view. Late in every
/// frame it runs the side view of the fixed spatial world or the classic offset follow.
/// </summary>
/// <remarks>
/// Most of its fields are the authored settings; the work is done by its parts: <see cref="ClassicFollow"/>
/// (with <see cref="CinematicFraming"/>), <see cref="SpatialFollow"/>, <see cref="LookAroundOrbit"/>,
/// <see cref="WreckView"/> and <see cref="CameraShake"/>, sharing the <see cref="CameraLook"/> angles and the
/// <see cref="FollowedRocket"/>. The component holds the look gesture's gate and the frame's order.
/// </remarks>
[UpdatePriority(20)]
public sealed class VerticalCameraFollow : Behaviour, UI.ILookAroundGesture, IGameplayCamera
{
    public const float InspectionReturnDuration = 0.3f;
    public const float SpatialCameraDepth = 10.8f;
    public const float SpatialShakeReserve = 0.12f;
    public const float SpatialFieldOfView = 53.05509f;
    public const string SpatialHullFallbackName = "VisualRoot";
    public const string MissingTargetMessage = "Vertical Camera Follow requires a target.";
    public const string MissingBodyMessage = "Vertical Camera Follow needs a Rigidbody on its target hierarchy.";

    /// <summary>Whether the rocket is pinned against a side of the frame.</summary>
    public enum HorizontalEdgeState
    {
        Free = 0,
        Left = 1,
        Right = 2,
    }

    /// <summary>
    /// Has to be assigned before Awake runs, which otherwise logs an error and disables the
    /// component.
    /// </summary>
    public Transform? target;
    public float verticalOffset = 4.25f;
    /// <summary>
    /// Optional; the spatial follow uses it only while it lies beneath the rocket's body.
    /// </summary>
    public Transform? spatialHullRoot;
    public float spatialHorizontalFollowTime = 0.12f;
    /// <summary>
    /// Share of the full view width the rocket may drift from the centre, from 0 to 0.2.
    /// </summary>
    public float spatialMaximumHorizontalViewportOffset = 0.2f;
    /// <summary>
    /// Share of the view width kept free on each side when the hull is fitted into the frame.
    /// </summary>
    public float spatialHorizontalViewportMargin = 0.08f;
    public float minimumCameraHeight = 4.25f;
    public bool frameLaunchSite;
    public bool allowFreeLook = true;
    public float lookSensitivity = 0.12f;
    public float minimumPitch = -25f;
    public float maximumPitch = 60f;
    /// <summary>
    /// Smoothing time in seconds for both look angles; larger values make the view trail its goal
    /// for longer.
    /// </summary>
    public float lookSmoothTime = 0.08f;
    public bool returnToForward;
    public float returnDelay = 1.5f;
    public float returnSpeed = 55f;
    /// <summary>
    /// Also lowers the height limit for orbit views, as it is subtracted from the lowest permitted
    /// camera height.
    /// </summary>
    public float cameraCollisionRadius = 0.45f;
    public float minimumOrbitDistance = 4f;
    public float maximumFovIncrease = 3.5f;
    public float fullFovSpeed = 180f;
    public float flightSway = 0.025f;
    public float maximumSideYaw = 7f;
    public float maximumAscentPitch = 5f;
    public float cinematicAngleSmoothTime = 1.2f;

    private readonly FollowedRocket rocket = new();
    private readonly CameraLook look = new();
    private readonly CameraShake shake = new();
    private readonly SpatialFollow spatial = new();
    private readonly WreckView wreck;
    private readonly LookAroundOrbit orbit;
    private readonly Action suspendInspectionGesture;

    private Camera? followCamera;
    private ICameraFloorSource? visualWorld;
    private FlightViewProjection? flightProjection;
    private ClassicFollow? classic;
    private bool inspectionFocused = true;
    private bool inspectionPaused;

    public VerticalCameraFollow()
    {
        wreck = new WreckView(rocket);
        orbit = new LookAroundOrbit(look, rocket, CancelInspectionGesture);
        suspendInspectionGesture = SuspendInspectionGesture;
    }

    /// <summary>Raised whenever the look gesture is cancelled.</summary>
    public event Action? InspectionGestureCancelled;

    /// <summary>What obstacles and pickups test visibility against: the snapshot, or this camera without one.</summary>
    public Camera? GameplayProjection => flightProjection?.Camera is { } snapshot && snapshot.IsAlive() ? snapshot : followCamera;

    /// <summary>The follow camera's width in pixels; the screen's when the camera is gone.</summary>
    public float GameplayViewportWidth => followCamera.IsAlive() ? followCamera.PixelWidth : Screen.Width;

    public bool IsInspectionGestureActive => look.InputActive || orbit.Returning;

    /// <summary>Whether a new look gesture may start now.</summary>
    public bool CanAcquireInspection =>
        !TutorialController.BlocksGameplay
        && IsActiveAndEnabled
        && allowFreeLook
        && inspectionFocused
        && !inspectionPaused
        && Time.TimeScale > 0f
        && orbit.RocketFlying
        && orbit.HudAllowsInspection
        && !orbit.Returning
        && orbit.SteeringIdle;

    /// <summary>Whether the rocket is pinned against a side of the frame; read by tests and tools.</summary>
    internal HorizontalEdgeState EdgeState => classic?.EdgeState ?? HorizontalEdgeState.Free;

    internal float ShakeTimeRemaining => shake.TimeRemaining;

    internal float ShakeAmplitude => shake.Amplitude;

    internal float ShakeDuration => shake.Duration;

    internal float SpatialRenderedOffset => spatial.RenderedOffset;

    internal float SpatialVerticalLook => spatial.VerticalLook;

    /// <summary>The look's goal angles (yaw, pitch) in degrees.</summary>
    internal Vector2 LookGoal => look.Goal;

    /// <summary>The look's applied angles (yaw, pitch) in degrees.</summary>
    internal Vector2 LookAngles => look.Angles;

    internal bool InspectionReturning => orbit.Returning;

    internal float FramingDistanceScale => classic?.Framing.DistanceScale ?? 1f;

    internal float CinematicYaw => classic?.Framing.Yaw ?? 0f;

    internal float CinematicPitch => classic?.Framing.Pitch ?? 0f;

    /// <summary>The result camera has left the follow's own view for one with a clearer line to the wreck.</summary>
    internal bool HoldsWreckView => wreck.Holds;

    /// <summary>Starts a shake, replacing a running one; amplitude up to 0.12 units, 0.01 … 0.5 s; none under reduced motion.</summary>
    public void PlayImpactShake(float amplitude, float duration) => shake.Play(amplitude, duration, GameSettings.ReducedMotion);

    public void SetLookInputActive(bool active)
    {
        if (!active)
        {
            look.EndInput();
            return;
        }

        look.BeginInput(FlightWorldScale.Enabled ? CanAcquireInspection : true, Time.UnscaledTime);
    }

    /// <summary>Turns the look goals by a drag in reference pixels (1080 wide): right turns right, up looks up.</summary>
    public void ApplyLookDrag(Vector2 pointerDelta)
    {
        if (!allowFreeLook || (FlightWorldScale.Enabled && (!CanAcquireInspection || !look.InputActive)))
        {
            return;
        }

        look.Turn(pointerDelta, lookSensitivity, minimumPitch, maximumPitch, Time.UnscaledTime);
    }

    protected override void Awake()
    {
        ClampSettings();
        var fixedPositionZ = Transform.Position.Z;
        var fixedRotation = Transform.Rotation;
        followCamera = GetComponent<Camera>() ?? GameObject.AddComponent<Camera>();
        var altitudeSource = GetComponent<IFlightAltitudeSource>();
        inspectionFocused = Application.IsFocused;
        orbit.Hud = GameObject.FindFirstObjectByType<GameplayUIController>();
        flightProjection = new FlightViewProjection(followCamera);
        classic = new ClassicFollow(this, followCamera, altitudeSource, rocket, look, shake);

        if (!target.IsAlive())
        {
            Log.Error(MissingTargetMessage);
            Enabled = false;
            return;
        }

        classic.Anchor(target, fixedPositionZ, fixedRotation);
        rocket.Bind(target);
        if (rocket.Body is null)
        {
            Log.Error(MissingBodyMessage);
            Enabled = false;
        }
    }

    protected override void OnEnable() => spatial.Rebase();

    /// <summary>
    /// Suspends a look gesture in progress, as the frames that would carry it on no longer run.
    /// </summary>
    protected override void OnDisable() => SuspendInspectionGesture();

    protected override void Start()
    {
        rocket.CollectRenderers(target, spatialHullRoot);
        visualWorld = GameObject.FindFirstObjectByType<ICameraFloorSource>();
        wreck.Sight = GameObject.FindFirstObjectByType<ISceneryLineOfSight>();
    }

    protected override void LateUpdate()
    {
        if (FlightWorldScale.Enabled)
        {
            FollowSpatialWorld();
            return;
        }

        spatial.Restart();
        if (target.IsAlive() && rocket.Body.IsAlive() && followCamera.IsAlive())
        {
            classic!.Follow(target, visualWorld);
            wreck.Keep(Transform, look.InputActive, visualWorld, Time.UnscaledTime);

            // Spawning and culling test against the view as finally placed this frame.
            flightProjection?.Publish(followCamera, Transform.Position, Transform.Rotation);
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        inspectionFocused = hasFocus;
        if (!hasFocus)
        {
            SuspendInspectionGesture();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        inspectionPaused = paused;
        if (paused)
        {
            SuspendInspectionGesture();
        }
    }

    protected override void OnDestroy()
    {
        orbit.Unbind(suspendInspectionGesture);
        flightProjection?.Dispose();
    }

    private void FollowSpatialWorld()
    {
        var dt = Time.DeltaTime;
        if (!(Time.TimeScale > 0f) || !(dt > 0f))
        {
            SuspendInspectionGesture();
            return;
        }

        if (!target.IsAlive() || !followCamera.IsAlive())
        {
            return;
        }

        if (rocket.FramedTarget != target && !BindFramedRocket(target))
        {
            return;
        }

        var body = rocket.Body!;
        var center = body.Transform.TransformPoint(body.CenterOfMass);
        followCamera.FieldOfView = SpatialFieldOfView;
        var limit = SpatialFollow.HorizontalOffsetLimit(
            followCamera, rocket, center, spatialMaximumHorizontalViewportOffset, spatialHorizontalViewportMargin);
        var (basePosition, baseRotation) = spatial.Step(
            center, body.Velocity.Y, limit, spatialHorizontalFollowTime, shake.Advance(dt), visualWorld, dt);

        // The base pose is the gameplay view, published first so gameplay never sees an orbit.
        flightProjection?.Publish(followCamera, basePosition, baseRotation);
        if (!(orbit.RocketFlying && orbit.HudAllowsInspection && allowFreeLook))
        {
            ResetInspection();
            Transform.SetPositionAndRotation(basePosition, baseRotation);
        }
        else
        {
            var view = new OrbitBase(center, basePosition, baseRotation, MathF.Min(basePosition.Y, minimumCameraHeight) - cameraCollisionRadius);
            var (position, rotation) = orbit.Place(followCamera, visualWorld, view, inspectionFocused && !inspectionPaused, lookSmoothTime, dt);
            Transform.SetPositionAndRotation(position, rotation);
        }

        wreck.Keep(Transform, look.InputActive, visualWorld, Time.UnscaledTime);
    }

    /// <summary>A new (or replaced) rocket: its body and hull, and the orbit's hold on its steering and crash, start afresh.</summary>
    private bool BindFramedRocket(Transform framed)
    {
        if (!rocket.BindFramed(framed, spatialHullRoot))
        {
            return false;
        }

        spatial.Restart();
        orbit.Bind(rocket.Body, suspendInspectionGesture);
        ResetInspection();
        return true;
    }

    private void CancelInspectionGesture()
    {
        look.EndInput();
        InspectionGestureCancelled?.Invoke();
    }

    /// <summary>Ends the gesture and freezes the view where it is.</summary>
    private void SuspendInspectionGesture()
    {
        CancelInspectionGesture();
        look.Freeze();
    }

    private void ResetInspection()
    {
        CancelInspectionGesture();
        orbit.StopReturn();
        look.Reset();
    }

    /// <summary>Holds authored values inside their bounds, as the inspector would.</summary>
    private void ClampSettings()
    {
        // The fields stay writable afterwards, and the spatial follow applies this and the next
        // two bounds again where it uses them.
        spatialHorizontalFollowTime = MathF.Max(spatialHorizontalFollowTime, 0.02f);
        spatialMaximumHorizontalViewportOffset = Maths.Clamp(spatialMaximumHorizontalViewportOffset, 0f, 0.2f);
        spatialHorizontalViewportMargin = Maths.Clamp(spatialHorizontalViewportMargin, 0.01f, 0.25f);
        lookSensitivity = MathF.Max(lookSensitivity, 0.01f);
        // The lower pitch limit can't rise above 0 nor the upper one fall below it, so the level
        // base view stays within the range.
        minimumPitch = Maths.Clamp(minimumPitch, -80f, 0f);
        maximumPitch = Maths.Clamp(maximumPitch, 0f, 80f);
        lookSmoothTime = MathF.Max(lookSmoothTime, 0.01f);
        returnDelay = MathF.Max(returnDelay, 0f);
        returnSpeed = MathF.Max(returnSpeed, 0f);
        cameraCollisionRadius = MathF.Max(cameraCollisionRadius, 0.1f);
        minimumOrbitDistance = MathF.Max(minimumOrbitDistance, 1f);
        maximumFovIncrease = Maths.Clamp(maximumFovIncrease, 0f, 5f);
        fullFovSpeed = MathF.Max(fullFovSpeed, 1f);
        flightSway = Maths.Clamp(flightSway, 0f, 0.15f);
        maximumSideYaw = Maths.Clamp(maximumSideYaw, 0f, 30f);
        maximumAscentPitch = Maths.Clamp(maximumAscentPitch, 0f, 15f);
        cinematicAngleSmoothTime = MathF.Max(cinematicAngleSmoothTime, 0.05f);
    }
}
