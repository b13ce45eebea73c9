using System.Numerics;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Gameplay.Obstacles;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Progression.Settings;

namespace Kestrovane.Presentation;

/// <summary>
/// The flight scene's camera: follows the climbing rocket and publishes the gameplay view. Late in every
/// frame it runs the side view of the fixed spatial world or the classic offset follow.
/// </summary>
[UpdatePriority(20)]
public sealed partial class VerticalCameraFollow : Behaviour, UI.ILookAroundGesture, IGameplayCamera
{
    public const float InspectionReturnDuration = 0.3f;
    public const float SpatialCameraDepth = 10.8f;
    public const float SpatialShakeReserve = 0.12f;
    public const string MissingTargetMessage = "Vertical Camera Follow requires a target.";
    public const string MissingBodyMessage = "Vertical Camera Follow needs a Rigidbody on its target hierarchy.";

    /// <summary>Whether the rocket is pinned against a side of the frame.</summary>
    public enum HorizontalEdgeState
    {
        Free = 0,
        Left = 1,
        Right = 2,
    }

    public Transform? target;
    public float verticalOffset = 4.25f;
    public Transform? spatialHullRoot;
    public float spatialHorizontalFollowTime = 0.12f;
    public float spatialMaximumHorizontalViewportOffset = 0.2f;
    public float spatialHorizontalViewportMargin = 0.08f;
    public float minimumCameraHeight = 4.25f;
    public bool frameLaunchSite;
    public bool allowFreeLook = true;
    public float lookSensitivity = 0.12f;
    public float minimumPitch = -25f;
    public float maximumPitch = 60f;
    public float lookSmoothTime = 0.08f;
    public bool returnToForward;
    public float returnDelay = 1.5f;
    public float returnSpeed = 55f;
    public float cameraCollisionRadius = 0.45f;
    public float minimumOrbitDistance = 4f;
    public float maximumFovIncrease = 3.5f;
    public float fullFovSpeed = 180f;
    public float flightSway = 0.025f;
    public float maximumSideYaw = 7f;
    public float maximumAscentPitch = 5f;
    public float cinematicAngleSmoothTime = 1.2f;

    private static readonly MeshRenderer[] NoRenderers = [];

    private Camera? followCamera;
    private IFlightAltitudeSource? worldEnvironment;
    private ICameraFloorSource? visualWorld;
    private Rigidbody? targetBody;
    private Collider? rocketCollider;
    private MeshRenderer[] rocketRenderers = NoRenderers;
    private MeshRenderer[] spatialHullRenderers = NoRenderers;
    private FlightViewProjection? flightProjection;

    private float fixedPositionZ;
    private Quaternion fixedRotation = Quaternion.Identity;

    private float targetDepthOffset;
    private Vector3 focusOffset;
    private Vector3 initialTargetOffset;
    private float baseFieldOfView;

    private float shakeTime;
    private float shakeDuration;
    private float shakeAmplitude;

    /// <summary>What obstacles and pickups test visibility against: the snapshot, or this camera without one.</summary>
    public Camera? GameplayProjection => flightProjection?.Camera is { } snapshot && snapshot.IsAlive() ? snapshot : followCamera;

    /// <summary>The follow camera's width in pixels; the screen's when the camera is gone.</summary>
    public float GameplayViewportWidth => followCamera.IsAlive() ? followCamera.PixelWidth : Screen.Width;

    /// <summary>Starts a shake, replacing a running one; amplitude up to 0.12 units, 0.01 … 0.5 s; none under reduced motion.</summary>
    public void PlayImpactShake(float amplitude, float duration)
    {
        shakeAmplitude = GameSettings.ReducedMotion ? 0f : Maths.Clamp(amplitude, 0f, 0.12f);
        shakeDuration = Maths.Clamp(duration, 0.01f, 0.5f);
        shakeTime = shakeDuration;
    }

    protected override void Awake()
    {
        ClampSettings();
        fixedPositionZ = Transform.Position.Z;
        fixedRotation = Transform.Rotation;
        followCamera = GetComponent<Camera>() ?? GameObject.AddComponent<Camera>();
        worldEnvironment = GetComponent<IFlightAltitudeSource>();
        InitializeInspection();
        baseFieldOfView = followCamera.FieldOfView;
        smoothedCameraHeight = Transform.Position.Y;

        if (!target.IsAlive())
        {
            Log.Error(MissingTargetMessage);
            Enabled = false;
            return;
        }

        horizontalFollowAnchor = target.Position;
        targetDepthOffset = fixedPositionZ - target.Position.Z;
        var forward = Vector3.Transform(Vector3.UnitZ, fixedRotation);
        var aimHeight = verticalOffset + forward.Y * MathF.Abs(targetDepthOffset);
        focusOffset = new Vector3(0f, aimHeight, 0f);
        initialTargetOffset = new Vector3(0f, verticalOffset - aimHeight, targetDepthOffset);

        targetBody = target.GetComponentInParent<Rigidbody>(includeInactive: true);
        rocketCollider = target.GetComponent<Collider>();
        if (targetBody is null)
        {
            Log.Error(MissingBodyMessage);
            Enabled = false;
        }
    }

    protected override void OnEnable() => spatialRebaseCenter = true;

    protected override void OnDisable() => SuspendInspectionGesture();

    protected override void Start()
    {
        rocketRenderers = target.IsAlive() ? target.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true) : NoRenderers;
        spatialHullRenderers = spatialHullRoot.IsAlive()
            ? spatialHullRoot.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            : NoRenderers;
        visualWorld = GameObject.FindFirstObjectByType<ICameraFloorSource>();
        scenerySight = GameObject.FindFirstObjectByType<ISceneryLineOfSight>();
    }

    protected override void LateUpdate()
    {
        if (FlightWorldScale.Enabled)
        {
            FollowSpatialWorld();
            return;
        }

        spatialHorizontalInitialized = false;
        if (target.IsAlive() && targetBody.IsAlive() && followCamera.IsAlive())
        {
            FollowClassic();
        }
    }

    protected override void OnDestroy()
    {
        UnbindInspectionTilt();
        flightProjection?.Dispose();
    }

    private static float ShakeFraction(float time, float duration) => duration > 0f ? time / duration : 0f;

    /// <summary>Holds authored values inside their bounds, as the inspector would.</summary>
    private void ClampSettings()
    {
        spatialHorizontalFollowTime = MathF.Max(spatialHorizontalFollowTime, 0.02f);
        spatialMaximumHorizontalViewportOffset = Maths.Clamp(spatialMaximumHorizontalViewportOffset, 0f, 0.2f);
        spatialHorizontalViewportMargin = Maths.Clamp(spatialHorizontalViewportMargin, 0.01f, 0.25f);
        lookSensitivity = MathF.Max(lookSensitivity, 0.01f);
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
